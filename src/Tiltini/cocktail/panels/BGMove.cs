using Tiltini.Cocktail.Popups;
using Tiltini.Cocktail.Tutorial;
using Tiltini.Platform;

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

    protected override void Start()
    {
        transform.DOMoveX(maxX, speedMove).SetEase(Ease.Linear).OnComplete(() =>
            transform.DOMoveX(minX, 2f * speedMove).SetEase(Ease.Linear).OnComplete(() =>
                transform.DOMoveX(maxX, 2f * speedMove).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)));
    }
}
