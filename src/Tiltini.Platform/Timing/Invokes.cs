/*
 * Calls a component's method by name after a delay, once or repeatedly, on the runtime's clock.
 * Add looks the method up and queues an entry, and Tick invokes what is due. Cancel and Tick only
 * mark entries; the sweep that ends Tick removes them, so an invoked method may add or cancel
 * without disturbing the loop.
 */
using System.Reflection;

namespace Tiltini.Platform.Timing;

/// <summary>Delayed and repeated calls of a component's operation by name, cancellable by that name.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public MethodInfo method = null!;
        public double at;
        public float rate;
        public bool cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Entry> _entries = new();
    private int _cancelled;

    public InvokeScheduler(Runtime rt) => _rt = rt;

    public void Add(Component owner, string name, float delay, float rate)
    {
        var m = MethodCache.Find(owner.GetType(), name);
        if (m is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        _entries.Add(new Entry { owner = owner, name = name, method = m, at = _rt.Clock.Now + Math.Max(0f, delay), rate = rate });
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.cancelled && e.owner == owner && (name is null || e.name == name)) { e.cancelled = true; _cancelled++; }
    }

    public bool IsInvoking(Component owner, string name)
    {
        foreach (var e in _entries) if (!e.cancelled && e.owner == owner && e.name == name) return true;
        return false;
    }

    public void Tick()
    {
        double now = _rt.Clock.Now + Clock.Epsilon;
        // Entries added by an invoked method lie past n and wait for the next Tick, even with zero
        // delay.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.cancelled || e.at > now) continue;
            if (e.owner.destroyed) { e.cancelled = true; _cancelled++; continue; }
            // Done before the call, so the method can cancel its own repeat. Counting from the due
            // time avoids drift: due at 1.0 with rate 0.5 and run at 1.2, it is next due at 1.5. A
            // rate of zero or less means one call.
            if (e.rate > 0f) e.at += e.rate; else { e.cancelled = true; _cancelled++; }
            // A disabled component still receives its delayed calls; an inactive object does not.
            if (!e.owner.gameObject.activeInHierarchy) continue;
            try { e.method.Invoke(e.owner, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
        if (_cancelled > 0) { _entries.RemoveAll(static e => e.cancelled); _cancelled = 0; }
    }
}
