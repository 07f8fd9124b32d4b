/*
 * Keeps the list of top-level tweens and advances each by the frame's scaled or unscaled time. The
 * factories in Tween put tweens in through Add, and a Sequence takes them out through Detach to
 * drive them itself. Finished and killed tweens stay listed, and counted, until the sweep at the
 * end of Tick. The transform extensions set the transform as target, which Kill and the destroyed
 * check rely on.
 */
namespace Tiltini.Platform.Tweening;

/// <summary>Runs every live animation once per frame, after the routines.</summary>
public sealed class TweenManager
{
    private readonly Runtime _rt;
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// Matters only as zero or not: a tween stopped by Kill is counted there and again in Tick
    /// before the sweep resets it.
    /// </summary>
    private int _dead;

    internal TweenManager(Runtime rt) => _rt = rt;

    public int Count => _tweens.Count;

    internal Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    /// <summary>
    /// Without this a tween adopted by a sequence would advance twice a frame, once here and once
    /// through the sequence.
    /// </summary>
    internal void Detach(Tween t)
    {
        int i = _tweens.IndexOf(t);
        if (i >= 0) _tweens.RemoveAt(i);
    }

    public int Kill(object target, bool complete)
    {
        int n = 0;
        // The count is read afresh each pass because completing a tween runs its callback, which
        // may add tweens; a new one on the same target is stopped too.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.target, target)) { t.Kill(complete); n++; _dead++; }
            // Tweens of the target inside a sequence stop too; the sequence goes on with the rest.
            else if (t is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }

    internal void KillAll()
    {
        foreach (var t in _tweens) t.killed = true;
        _tweens.Clear();
    }

    internal void Tick()
    {
        float dt = _rt.Clock.deltaTime, udt = _rt.Clock.unscaledDeltaTime;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            // Also catches tweens stopped through their own Kill, which does not touch the count
            // here.
            if (!t.IsActive) { _dead++; continue; }
            // Checked before Advance so that the setter is not run on a destroyed object; the
            // completion callback is skipped.
            if (IsDead(t.target)) { t.killed = true; _dead++; continue; }
            if (t.Advance(t.realTime ? udt : dt)) _dead++;
        }
        if (_dead > 0)
        {
            _tweens.RemoveAll(static t => !t.IsActive);
            _dead = 0;
        }
    }

    private static bool IsDead(object? target) => target switch
    {
        SceneEntity e => e.destroyed,
        Transform tr => tr.gameObject.destroyed,
        _ => false,
    };
}

public static class TransformTweens
{
    public static Tween DOScale(this Transform t, float end, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, new System.Numerics.Vector3(end, end, end), duration).SetTarget(t);

    public static Tween DOScale(this Transform t, System.Numerics.Vector3 end, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Each step rereads the scale and replaces only Y, so an X tween can run alongside.
    /// </summary>
    public static Tween DOScaleY(this Transform t, float end, float duration) =>
        Tween.To(() => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, end, duration).SetTarget(t);

    public static Tween DOScaleX(this Transform t, float end, float duration) =>
        Tween.To(() => t.localScale.X, v => t.localScale = t.localScale with { X = v }, end, duration).SetTarget(t);

    public static Tween DOMoveX(this Transform t, float end, float duration) =>
        Tween.To(() => t.position.X, v => t.position = t.position with { X = v }, end, duration).SetTarget(t);

    public static Tween DOMoveY(this Transform t, float end, float duration) =>
        Tween.To(() => t.position.Y, v => t.position = t.position with { Y = v }, end, duration).SetTarget(t);

    public static Tween DOMove(this Transform t, System.Numerics.Vector3 end, float duration) =>
        Tween.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    public static Tween DOLocalMove(this Transform t, System.Numerics.Vector3 end, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    /// <summary>
    /// Blends plain degrees, not the shortest turn: from 350 to 10 it goes back through 340
    /// degrees.
    /// </summary>
    public static Tween DORotateZ(this Transform t, float endDegrees, float duration) =>
        Tween.To(() => t.localEulerAngles.Z, v => t.localRotation = MathUtil.RotationZ(v), endDegrees, duration).SetTarget(t);

    /// <summary>Stops every animation of this transform without completing it.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
