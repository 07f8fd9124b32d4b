using System.Numerics;

namespace Tiltini.Platform.Tweening;

public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutCubic, InOutSine, OutBack, OutSine }

public enum LoopType { Restart, Yoyo }

/// <summary>
/// A value animation. Defaults: out-quad easing, one loop, game time. The start value is read
/// when the animation starts (after its delay).
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal float duration, delay, elapsed;
    internal int loops = 1, doneLoops;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool realTime, started, killed, finished, nested;
    internal Action? onComplete;

    public object? Target => target;
    public float Duration => duration;
    public bool IsActive => !killed && !finished;
    public bool IsComplete => finished;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>Loops the animation; -1 repeats for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    /// <summary>True runs on real time, unaffected by the time scale or pauses.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { realTime = ignoreTimeScale; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }
    public Tween OnComplete(Action? action) { onComplete = action; return this; }

    /// <summary>Stops the animation; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (killed || finished) return;
        if (complete) CompleteNow();
        killed = true;
    }

    /// <summary>
    /// Slack when comparing elapsed time with a duration: a float sum of frame steps can fall a hair
    /// short of the duration, and the animation must still end on the frame its duration is reached.
    /// </summary>
    internal const float TimeSlack = 1e-5f;

    /// <summary>Jumps to the end (start value read first if need be) and reports completion.</summary>
    internal virtual void CompleteNow()
    {
        if (!started) { started = true; delay = 0f; OnStart(); }
        Apply(Easing.Evaluate(ease, EndProgress()));
        finished = true;
        SafeComplete();
    }

    protected float EndProgress() => loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;

    internal void SafeComplete()
    {
        try { onComplete?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }

    protected internal abstract void OnStart();
    protected internal abstract void Apply(float t);

    /// <summary>Moves the animation on by <paramref name="dt"/>; true once it has finished.</summary>
    internal virtual bool Advance(float dt)
    {
        if (killed || finished) return true;
        if (!started)
        {
            delay -= dt;
            if (delay > TimeSlack) return false;
            dt = Math.Max(0f, -delay); delay = 0f;
            started = true;
            OnStart();
        }
        elapsed += dt;
        while (true)
        {
            if (duration > 0f && elapsed < duration - TimeSlack)
            {
                float p = elapsed / duration;
                bool back = loopType == LoopType.Yoyo && (doneLoops & 1) == 1;
                Apply(Easing.Evaluate(ease, back ? 1f - p : p));
                return false;
            }
            doneLoops++;
            if (loops > 0 && doneLoops >= loops)
            {
                Apply(Easing.Evaluate(ease, EndProgress()));
                finished = true;
                SafeComplete();
                return true;
            }
            if (duration <= 0f) { Apply(1f); return false; }
            elapsed -= duration;
        }
    }

    // ---------- factories ----------

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        Runtime.Current.Tweens.Add(new ValueTween<float>(get, set, end, duration, static (a, b, t) => a * (1f - t) + b * t));

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Runtime.Current.Tweens.Add(new ValueTween<Vector2>(get, set, end, duration, static (a, b, t) => a * (1f - t) + b * t));

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Runtime.Current.Tweens.Add(new ValueTween<Vector3>(get, set, end, duration, static (a, b, t) => a * (1f - t) + b * t));

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Runtime.Current.Tweens.Add(new ValueTween<Color>(get, set, end, duration,
            static (a, b, t) => new Color(Lerp(a.r, b.r, t), Lerp(a.g, b.g, t), Lerp(a.b, b.b, t), Lerp(a.a, b.a, t))));

    // Written so that t = 1 gives exactly b and t = 0 exactly a: an animation ends on its end value.
    private static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, by default in real time.</summary>
    public static Tween DelayedCall(float delay, Action action, bool ignoreTimeScale = true)
    {
        var t = new CallbackTween(delay) { realTime = ignoreTimeScale, ease = Ease.Linear };
        t.onComplete = action;
        return Runtime.Current.Tweens.Add(t);
    }

    public static Sequence Sequence() => (Sequence)Runtime.Current.Tweens.Add(new Sequence());

    /// <summary>Stops every animation of <paramref name="target"/>; returns how many were stopped.</summary>
    public static int Kill(object target, bool complete = false) => Runtime.Current.Tweens.Kill(target, complete);
}

internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private T _from = default!;

    public ValueTween(Func<T> get, Action<T> set, T end, float length, Func<T, T, float, T> lerp)
    {
        _get = get; _set = set; _to = end; _lerp = lerp;
        duration = Math.Max(0f, length);
    }

    protected internal override void OnStart() => _from = _get();
    protected internal override void Apply(float t) => _set(_lerp(_from, _to, t));
}

internal sealed class CallbackTween : Tween
{
    public CallbackTween(float delay) { duration = Math.Max(0f, delay); }
    protected internal override void OnStart() { }
    protected internal override void Apply(float t) { }
}

/// <summary>Animations and callbacks placed on one timeline.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween? tween, Action? callback)> _items = new();
    private float _end, _lastJoinStart;
    private readonly HashSet<int> _firedCallbacks = new();

    private Tween Adopt(Tween t)
    {
        Runtime.Current.Tweens.Detach(t);
        t.nested = true;
        return t;
    }

    private static float Length(Tween t) => t.delay + (t.loops < 0 ? 0f : t.duration * t.loops);

    public Sequence Append(Tween t)
    {
        Adopt(t);
        _lastJoinStart = _end;
        _items.Add((_end, t, null));
        _end += Length(t);
        return this;
    }

    /// <summary>Runs <paramref name="t"/> alongside the last appended animation.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t);
        _items.Add((_lastJoinStart, t, null));
        _end = Math.Max(_end, _lastJoinStart + Length(t));
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        _items.Add((at, t, null));
        _end = Math.Max(_end, at + Length(t));
        return this;
    }

    public Sequence AppendInterval(float seconds) { _end += Math.Max(0f, seconds); return this; }
    public Sequence AppendCallback(Action a) { _items.Add((_end, null, a)); return this; }
    public Sequence InsertCallback(float at, Action a) { _items.Add((at, null, a)); _end = Math.Max(_end, at); return this; }

    protected internal override void OnStart() { }
    protected internal override void Apply(float t) { }

    internal override bool Advance(float dt)
    {
        if (killed || finished) return true;
        if (!started)
        {
            delay -= dt;
            if (delay > TimeSlack) return false;
            dt = Math.Max(0f, -delay); delay = 0f; started = true;
        }
        float prev = elapsed;
        elapsed += dt;
        for (int i = 0; i < _items.Count; i++)
        {
            var (at, tw, cb) = _items[i];
            if (elapsed < at - TimeSlack) continue;
            if (cb is not null)
            {
                if (_firedCallbacks.Add(i)) { try { cb(); } catch (Exception e) { Log.Exception(e); } }
                if (killed) return true;
                continue;
            }
            float step = Math.Max(0f, elapsed - at) - Math.Max(0f, prev - at);
            if (tw is { finished: false, killed: false })
            {
                if (!tw.started && step == 0f) step = 0f;
                tw.Advance(step);
            }
            if (killed) return true;
        }
        if (elapsed >= _end - TimeSlack)
        {
            // The steps handed down are differences of float sums and can leave a tween a hair
            // short of its end: the sequence is over, so every tween in it is too.
            CompleteNow();
            return true;
        }
        return false;
    }

    internal override void CompleteNow()
    {
        started = true; delay = 0f;
        for (int i = 0; i < _items.Count; i++)
        {
            var (_, tw, cb) = _items[i];
            if (cb is not null)
            {
                if (_firedCallbacks.Add(i)) { try { cb(); } catch (Exception e) { Log.Exception(e); } }
            }
            else if (tw is { IsActive: true, loops: > 0 }) tw.CompleteNow();
            if (killed) return;
        }
        elapsed = _end;
        finished = true;
        SafeComplete();
    }

    /// <summary>Kills the tweens of <paramref name="target"/> inside this sequence; the rest play on.</summary>
    internal int KillNested(object target, bool complete)
    {
        int n = 0;
        foreach (var (_, tw, _) in _items)
        {
            if (tw is null || !tw.IsActive) continue;
            if (ReferenceEquals(tw.target, target)) { tw.Kill(complete); n++; }
            else if (tw is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }

    internal bool Contains(object target)
    {
        foreach (var (_, tw, _) in _items)
            if (tw is not null && (ReferenceEquals(tw.target, target) || (tw is Sequence s && s.Contains(target)))) return true;
        return false;
    }
}
