using System.Collections;

namespace Tiltini.Platform.Timing;

/// <summary>Yield this to resume after that many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float seconds = seconds; }

/// <summary>Yield this to resume after that many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float seconds = seconds; }

/// <summary>Yield this to resume once the condition holds (checked every frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> condition = condition; }

/// <summary>Yield this to resume once the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) { public readonly Func<bool> condition = condition; }

/// <summary>Yield this to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Yield this to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>A running routine; yielding it from another routine waits for it to finish.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IEnumerator root = null!;
    internal WaitKind wait;
    internal double until;
    internal object? waitObject;
    public bool IsRunning { get; internal set; }
}

internal enum WaitKind : byte { Frame, GameTime, RealTime, Condition, NotCondition, EndOfFrame, Fixed, Routine, Async }

internal sealed class RoutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Routine> _running = new();
    private int _finished;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator e)
    {
        var r = new Routine { owner = owner, root = e, IsRunning = true };
        r.stack.Push(e);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine could not start: {owner.name} is inactive");
            r.IsRunning = false;
            return r;
        }
        _running.Add(r);
        owner.routineCount++;
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.owner.routineCount--;
        _finished++;
    }

    public void Stop(Component owner, IEnumerator e)
    {
        foreach (var r in _running) if (r.IsRunning && r.owner == owner && r.root == e) Stop(r);
    }

    public void StopAll(Component owner)
    {
        if (owner.routineCount <= 0) return;
        var list = _running;
        for (int i = 0; i < list.Count; i++)
            if (list[i].owner == owner && list[i].IsRunning) Stop(list[i]);
    }

    public void Tick() => Resume(static (r, rt) => r.wait switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => rt.Clock.Now >= r.until - Clock.Epsilon,
        WaitKind.RealTime => rt.Clock.realtimeSinceStartup >= r.until - Clock.Epsilon,
        WaitKind.Condition => ((Func<bool>)r.waitObject!)(),
        WaitKind.NotCondition => !((Func<bool>)r.waitObject!)(),
        WaitKind.Routine => !((Routine)r.waitObject!).IsRunning,
        WaitKind.Async => ((AsyncOperation)r.waitObject!).isDone,
        _ => false,
    });

    public void TickEndOfFrame() => Resume(static (r, _) => r.wait == WaitKind.EndOfFrame);
    public void TickFixed() => Resume(static (r, _) => r.wait == WaitKind.Fixed);

    private void Resume(Func<Routine, Runtime, bool> ready)
    {
        var list = _running;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            bool go;
            try { go = ready(r, _rt); }
            catch (Exception e) { Log.Exception(e); Stop(r); continue; }
            if (go) Step(r);
        }
        if (_finished > 0) Compact();
    }

    private void Compact()
    {
        _running.RemoveAll(static r => !r.IsRunning);
        _finished = 0;
    }

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e); Stop(r); return; }
            if (!r.IsRunning) return;
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue; // the enclosing routine resumes at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should continue at once (a nested routine).</summary>
    private bool SetWait(Routine r, object? y)
    {
        r.waitObject = null;
        switch (y)
        {
            case null: r.wait = WaitKind.Frame; return true;
            case WaitForSeconds w: r.wait = WaitKind.GameTime; r.until = _rt.Clock.Now + w.seconds; return true;
            case WaitForSecondsRealtime w: r.wait = WaitKind.RealTime; r.until = _rt.Clock.realtimeSinceStartup + w.seconds; return true;
            case WaitUntil w: r.wait = WaitKind.Condition; r.waitObject = w.condition; return !w.condition() || Continue(r);
            case WaitWhile w: r.wait = WaitKind.NotCondition; r.waitObject = w.condition; return w.condition() || Continue(r);
            case WaitForEndOfFrame: r.wait = WaitKind.EndOfFrame; return true;
            case WaitForFixedUpdate: r.wait = WaitKind.Fixed; return true;
            case Routine other: r.wait = WaitKind.Routine; r.waitObject = other; return other.IsRunning || Continue(r);
            case AsyncOperation op: r.wait = WaitKind.Async; r.waitObject = op; return !op.isDone || Continue(r);
            case IEnumerator nested: r.stack.Push(nested); return false;
            default: r.wait = WaitKind.Frame; return true;
        }
    }

    // A wait that is already satisfied still yields for one frame, as a phone engine does.
    private static bool Continue(Routine r) { r.wait = WaitKind.Frame; return true; }
}
