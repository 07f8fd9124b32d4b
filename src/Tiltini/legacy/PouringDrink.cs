using System.Numerics;
using Tiltini.Core.Audio;
using Tiltini.Core.UI;
using Tiltini.Drink;
using Tiltini.Services;

namespace Tiltini.Legacy;

/// <summary>
/// A corner-pouring controller that is drunk and refilled: it fills over 10 s, drains through
/// <see cref="DecreaseMask"/>, empties at a scale of 126 and waits for a shake (detected here, with the
/// same low-pass filter as the shake detector) to fill again.
/// </summary>
public abstract class PouringDrink : CornerPourController
{
    public GameObject? topBound;
    public float posOffset = 0.3f;
    public float accelerometerUpdateInterval = 0.016666668f;
    public float lowPassKernelWidthInSeconds = 1f;
    public Vector3 lowPassValue;
    public float lowPassFilterFactor;
    public float shakeDetectionThreshold = 2f;
    public bool isRestart;
    public bool isRestarting = true;
    /// <summary>Seconds to the next drinking sound.</summary>
    public float t = 1f;

    public const float EmptyScale = 0.001f, EmptyAt = 126f, FillSeconds = 10f;

    /// <summary>The fill target as a share of the screen's height.</summary>
    protected abstract float FillShare { get; }
    /// <summary>Whether the bottom anchors sit just inside the screen (else just outside).</summary>
    protected abstract bool BottomInside { get; }

    protected float Amount
    {
        get => Liquid.localScale.Y;
        set { var s = Liquid.localScale; Liquid.localScale = new Vector3(s.X, value, s.Z); }
    }

    protected override void Start()
    {
        LayOutAnchors(posOffset, BottomInside);
        Liquid.position = bottomCenter;
        if (topBound is not null) topBound.transform.position = new Vector3(0, (Camera.main?.orthographicSize ?? CanvasSpace.OrthographicSize) + posOffset, 1);
        Physics2D.gravity = graDefault;
        Fill(OnFirstFill);
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = Input.acceleration;
    }

    /// <summary>The first fill animation has completed.</summary>
    protected virtual void OnFirstFill() => isRestarting = false;

    /// <summary>The fill animation, from the current amount to the full one, with the filling sound.</summary>
    protected void Fill(Action? done)
    {
        isRestarting = true;
        AudioManager.Instance.PlayOnceShot(AudioType.FILL_DRINK);
        Liquid.DOScaleY(FillShare * Screen.height, FillSeconds).OnComplete(done);
    }

    /// <summary>Drains by <paramref name="offset"/>; at 126 or less the glass empties.</summary>
    public void DecreaseMask(float offset)
    {
        if (Amount - offset <= EmptyAt)
        {
            OnEmpty();
            return;
        }
        Amount -= offset;
        if (t <= 0f)
        {
            AudioManager.Instance.PlayOnceShot(AudioType.DRINK);
            t = 1f;
        }
    }

    protected abstract void OnEmpty();

    /// <summary>The emptying steps, run when the advert flow of an empty glass ends.</summary>
    protected void Empty()
    {
        Amount = EmptyScale;
        Liquid.position = bottomCenter;
        PlaceFoam(Vector3.Zero);
        AudioManager.Instance.PlayOnceShot(AudioType.DONE_DRINK);
        Liquid.eulerAngles = Vector3.Zero;
        UIManager.Instance.GetScreenOf<IShakePrompt>()?.ActiveShake(true);
        isRestart = true;
    }

    /// <summary>The low-pass shake filter; true when this frame's reading is a shake.</summary>
    protected bool ShakeDetected()
    {
        var a = Input.acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, a, Math.Clamp(lowPassFilterFactor, 0f, 1f));
        return (a - lowPassValue).LengthSquared() >= shakeDetectionThreshold;
    }

    /// <summary>Leaves the empty state for a refill.</summary>
    protected void BeginRefill()
    {
        isRestart = false;
        UIManager.Instance.GetScreenOf<IShakePrompt>()?.ActiveShake(false);
        isBottom = true;
        isTop = false;
    }

    protected static void RequestAdvert(Action done, string placement) => AdGate.ShowAdUnit(done, placement, null, false);
}
