namespace Tiltini.Knife.Game;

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
    public float Step(AnimationCurve curve, float dt)
    {
        timeCurves += dt * dauCurves;
        if (timeCurves >= curve.lastTime) dauCurves = -1f;
        else if (timeCurves <= curve.firstTime) dauCurves = 1f;
        return curve.Evaluate(timeCurves) * speedCurves * dauCurves;
    }
}
