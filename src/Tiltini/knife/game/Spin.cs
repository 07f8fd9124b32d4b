using Tiltini.Platform;

namespace Tiltini.Knife.Game;

/// <summary>A motor speed curve: speed factors over time, straight between the keys.</summary>
public sealed class SpeedCurve(params Keyframe[] keys)
{
    public readonly Keyframe[] keys = keys;

    public float FirstTime => keys.Length == 0 ? 0f : keys[0].time;
    public float LastTime => keys.Length == 0 ? 0f : keys[^1].time;

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((t - a.time) / span);
        }
        return keys[^1].value;
    }
}

/// <summary>
/// The curve-driven spin of a target or ring: a clock runs forwards along the curve and back again,
/// and the motor speed is the curve's value times <see cref="speedCurves"/>, its sign turned on the way back.
/// </summary>
public struct CurveSpin
{
    public bool useCurves;
    public int indexCurves;
    public float dauCurves;
    public float timeCurves;
    public float speedCurves;

    public void Begin(int curveCount)
    {
        useCurves = true;
        speedCurves = Rand.Range(300, 500);
        indexCurves = Rand.Range(0, curveCount);
        timeCurves = 0f;
        dauCurves = 1f;
    }

    /// <summary>Advances the clock by <paramref name="dt"/> and returns the motor speed for this frame.</summary>
    public float Step(SpeedCurve curve, float dt)
    {
        timeCurves += dt * dauCurves;
        if (timeCurves >= curve.LastTime) dauCurves = -1f;
        else if (timeCurves <= curve.FirstTime) dauCurves = 1f;
        return curve.Evaluate(timeCurves) * speedCurves * dauCurves;
    }
}
