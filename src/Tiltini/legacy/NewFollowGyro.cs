/*
 * Turns a liquid by adding up the gyroscope's z rotation rate and moves its anchor between bottom
 * and top corners to suit the angle. Start grows the liquid and enables the gyroscope when that
 * animation completes. Each Update places the foam, lets either StepBottom or the inherited
 * StepAnchors choose the anchor, and applies the new rotation last.
 */
using System.Numerics;

namespace Tiltini.Legacy;

/// <summary>
/// The third corner-pouring controller, a test version: local anchors set by the scene, no gravity, no
/// emptying state and no shake; it logs every step of its anchor state machine.
/// </summary>
public sealed class NewFollowGyro : CornerPourController
{
    public Vector3 topCenter, up;
    public Vector3 previousEulerAngles, gyroInput, targetEulerAngles;

    public const float StartScale = 1500f, EmptyAt = 126f;

    protected override bool SetsGravity => false;
    protected override bool WorldAnchors => false;

    protected override void Start()
    {
        Liquid.localPosition = bottomCenter;
        Liquid.DOScaleY(StartScale, 0.5f).OnComplete(() => NewGyroManager.Instance.EnableGyro());
    }

    protected override void Update()
    {
        if (time <= 0f)
        {
            SpawnBubble();
            time = 0.5f;
        }
        else time -= Time.deltaTime;

        previousEulerAngles = Liquid.eulerAngles;
        gyroInput = -Gyro.rotationRateUnbiased;
        // The rate is in radians per second, so 57.29578 makes it degrees: 1 rad/s over 0.02 s
        // adds about 1.15°.
        targetEulerAngles = new Vector3(0, 0, previousEulerAngles.Z + gyroInput.Z * Time.deltaTime * 57.29578f);
        int a = LiquidAngle();
        PlaceFoam(new Vector3(0, 0, a - 90));
        if (isBottom && !isTop) StepBottom(a);
        else
        {
            Log.Error($"Top Angle:{a}");
            StepAnchors(a);
        }
        Liquid.eulerAngles = targetEulerAngles;
    }

    /// <summary>
    /// At 90 the liquid is level and sits on the bottom centre. From 2 to 89 it hangs on the bottom
    /// left; 0 or 1 moves it to the top left and sets the flags that send the next frame to
    /// StepAnchors. The right side mirrors this from 91, switching at 178; other angles change
    /// nothing.
    /// </summary>
    private void StepBottom(int a)
    {
        Log.Error($"Bottom Angle:{a}");
        if (a == 90)
        {
            Log.Error("Center");
            MoveTo(bottomCenter, default);
        }
        else if (a >= 0 && a <= 89)
        {
            Log.Error("Left");
            if (a <= 1)
            {
                if (isTop && isTopLeft) return;
                MoveTo(topLeft, default);
                isBottom = false; isTop = true; isTopLeft = true;
            }
            else MoveTo(bottomLeft, default);
        }
        else if (a >= 91 && a <= 179)
        {
            Log.Error("Right");
            if (a >= 178)
            {
                if (isTop && isTopRight) return;
                MoveTo(topRight, default);
                isBottom = false; isTop = true; isTopRight = true;
            }
            else MoveTo(bottomRight, default);
        }
    }

    protected override void OnTopMove(string move) => Log.Error(move);

    /// <summary>Drains by <paramref name="offset"/>; at 126 or less the liquid is gone at once.</summary>
    public void DecreaseMask(float offset)
    {
        var s = Liquid.localScale;
        Liquid.localScale = new Vector3(s.X, s.Y - offset <= EmptyAt ? 0.001f : s.Y - offset, s.Z);
    }
}
