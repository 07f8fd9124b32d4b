namespace Tiltini.Platform.Animation;

/// <summary>What a curve gives before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>The end key's value.</summary>
    Clamp,
    /// <summary>The curve again from its first key.</summary>
    Loop,
    /// <summary>The curve backwards, then forwards, and so on.</summary>
    PingPong,
}

/// <summary>
/// A float over time through key frames, cubic between keys from the keys' slopes (Hermite), for speeds
/// and other values that designers shape by hand. Evaluating allocates nothing.
/// Built in code: <c>new AnimationCurve(new(0, 0.2f), new(0.5f, 1), new(1, 0.2f))</c> or <see cref="Linear"/>.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value)) throw new ArgumentException("curve keys need finite times and values", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and stopping smoothly.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public ReadOnlySpan<Keyframe> keys => _keys;
    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float firstTime => _keys.Length == 0 ? 0f : _keys[0].time;
    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float lastTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    /// <summary>Adds a key, keeping the keys in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time) || !float.IsFinite(key.value)) throw new ArgumentException("curve keys need finite times and values", nameof(key));
        int i = 0;
        while (i < _keys.Length && _keys[i].time <= key.time) i++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, next, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Gives every key a slope that runs smoothly through its neighbours (ends keep theirs flat).</summary>
    public AnimationCurve SmoothTangents()
    {
        var k = _keys;
        for (int i = 1; i < k.Length - 1; i++)
        {
            float span = k[i + 1].time - k[i - 1].time;
            float slope = span <= 0f ? 0f : (k[i + 1].value - k[i - 1].value) / span;
            k[i] = k[i] with { inTangent = slope, outTangent = slope };
        }
        return this;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float t0 = k[0].time, t1 = k[^1].time, span = t1 - t0;
        if (time < t0) time = Wrap(preWrapMode, time, t0, span);
        else if (time > t1) time = Wrap(postWrapMode, time, t0, span);
        if (time <= t0) return k[0].value;
        if (time >= t1) return k[^1].value;

        // The last key at or before the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(CurveWrap mode, float time, float t0, float span)
    {
        if (mode == CurveWrap.Clamp || span <= 0f || !float.IsFinite(time)) return time;
        float local = time - t0;
        if (mode == CurveWrap.Loop)
        {
            float m = local - span * MathF.Floor(local / span);
            return t0 + m;
        }
        float period = 2f * span;
        float p = local - period * MathF.Floor(local / period);
        return t0 + (p <= span ? p : period - p);
    }
}
