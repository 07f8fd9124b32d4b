namespace Tiltini.Cocktail.Panels;

/// <summary>
/// A backdrop that drifts along the world x axis: to <see cref="maxX"/> first, then back and forth
/// between the two ends for ever, each leg twice as long as the first (which starts from wherever the
/// object stands).
/// </summary>
public sealed class BGMove : Component
{
    public float minX = 6.9f;
    public float maxX = -6.9f;
    /// <summary>Seconds of the first leg.</summary>
    public float speedMove = 12f;

    // Placed from the time since start (linear legs), so the drift makes nothing per leg and goes on
    // while the backdrop is hidden, as an animation would.
    private float _startX, _startTime;

    protected override void Start()
    {
        _startX = transform.position.X;
        _startTime = Time.time;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        float t = Time.time - _startTime, x;
        if (speedMove <= 0f) x = maxX;
        else if (t < speedMove) x = _startX + (maxX - _startX) * (t / speedMove);
        else
        {
            float legs = (t - speedMove) / (2f * speedMove);
            float f = legs - MathF.Floor(legs);
            x = (long)MathF.Floor(legs) % 2 == 0 ? maxX + (minX - maxX) * f : minX + (maxX - minX) * f;
        }
        transform.position = transform.position with { X = x };
    }
}
