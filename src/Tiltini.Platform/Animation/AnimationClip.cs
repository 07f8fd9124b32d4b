using System.Numerics;

namespace Tiltini.Platform.Animation;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Scale, RotationZ, Active, Custom }

/// <summary>
/// A key of a curve: a value at a time, with the slopes (value per second) of the curve as it arrives and
/// as it leaves. Slopes of 0 give a smooth stop at the key; an infinite slope holds the value to the next key.
/// Clips interpolate linearly and ignore the slopes.
/// </summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A key-framed animation: curves that drive properties of the animated object or of its children (by
/// path of names below it, "" for the object itself), and events at times. Values between keys are
/// interpolated linearly, the active flag steps; before the first key and after the last the end value holds.
/// Built in code: <c>new AnimationClip("Open").Scale("", (0, 0.6f), (0.25f, 1.1f), (0.35f, 1)).Event(0.35f, "OnOpened")</c>.
/// </summary>
public sealed class AnimationClip(string name)
{
    internal sealed class Curve(string path, AnimatedProperty property, Keyframe[] keys, Action<GameObject, float>? setter)
    {
        public readonly string path = path;
        public readonly AnimatedProperty property = property;
        public readonly Keyframe[] keys = keys;
        public readonly Action<GameObject, float>? setter = setter;

        public float Evaluate(float t)
        {
            var k = keys;
            if (t <= k[0].time) return k[0].value;
            if (t >= k[^1].time) return k[^1].value;
            int i = 1;
            while (k[i].time < t) i++;
            var a = k[i - 1];
            var b = k[i];
            if (property == AnimatedProperty.Active) return a.value;
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((t - a.time) / span);
        }
    }

    internal readonly record struct ClipEvent(float time, string? method, Action? action);

    public string name { get; } = name;
    public bool loop { get; private set; }
    private float? _length;
    internal readonly List<Curve> curves = new();
    internal readonly List<ClipEvent> events = new();

    /// <summary>Seconds: as set, or the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length is { } l) return l;
            float m = 0f;
            foreach (var c in curves) m = MathF.Max(m, c.keys[^1].time);
            foreach (var e in events) m = MathF.Max(m, e.time);
            return m;
        }
    }

    public AnimationClip Looping(bool on = true) { loop = on; return this; }
    public AnimationClip Length(float seconds) { _length = MathF.Max(0f, seconds); return this; }

    public AnimationClip PositionX(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.PositionX, keys);
    public AnimationClip PositionY(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.PositionY, keys);
    public AnimationClip PositionZ(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.PositionZ, keys);
    public AnimationClip ScaleX(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.ScaleX, keys);
    public AnimationClip ScaleY(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.ScaleY, keys);
    public AnimationClip ScaleZ(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.ScaleZ, keys);
    /// <summary>Uniform scale in x and y.</summary>
    public AnimationClip Scale(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.Scale, keys);
    /// <summary>Local rotation about z in degrees.</summary>
    public AnimationClip RotationZ(string path, params (float t, float v)[] keys) => Add(path, AnimatedProperty.RotationZ, keys);

    /// <summary>The active flag, switched at the keys.</summary>
    public AnimationClip Active(string path, params (float t, bool on)[] keys) =>
        Add(path, AnimatedProperty.Active, keys.Select(k => (k.t, k.on ? 1f : 0f)).ToArray());

    /// <summary>Any value through a setter (a panel group's opacity, a picture's alpha, a fill amount).</summary>
    public AnimationClip Float(string path, Action<GameObject, float> setter, params (float t, float v)[] keys)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(path, AnimatedProperty.Custom, keys, setter);
    }

    /// <summary>Calls the parameterless operation <paramref name="method"/> on the animated object's components.</summary>
    public AnimationClip Event(float time, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        events.Add(new ClipEvent(time, method, null));
        return this;
    }

    public AnimationClip Event(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        events.Add(new ClipEvent(time, null, action));
        return this;
    }

    private AnimationClip Add(string path, AnimatedProperty p, (float t, float v)[] keys, Action<GameObject, float>? setter = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys.Length == 0) throw new ArgumentException($"clip {name}: a {p} curve needs at least one key", nameof(keys));
        var k = keys.Select(x => new Keyframe(x.t, x.v)).OrderBy(x => x.time).ToArray();
        curves.Add(new Curve(path, p, k, setter));
        return this;
    }

    internal static void Apply(Curve c, GameObject go, float v)
    {
        var tr = go.transform;
        switch (c.property)
        {
            case AnimatedProperty.PositionX: tr.localPosition = tr.localPosition with { X = v }; break;
            case AnimatedProperty.PositionY: tr.localPosition = tr.localPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: tr.localPosition = tr.localPosition with { Z = v }; break;
            case AnimatedProperty.ScaleX: tr.localScale = tr.localScale with { X = v }; break;
            case AnimatedProperty.ScaleY: tr.localScale = tr.localScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: tr.localScale = tr.localScale with { Z = v }; break;
            case AnimatedProperty.Scale: tr.localScale = new Vector3(v, v, tr.localScale.Z); break;
            case AnimatedProperty.RotationZ: tr.localRotation = MathUtil.RotationZ(v); break;
            case AnimatedProperty.Active: go.SetActive(v >= 0.5f); break;
            case AnimatedProperty.Custom: c.setter!(go, v); break;
        }
    }
}
