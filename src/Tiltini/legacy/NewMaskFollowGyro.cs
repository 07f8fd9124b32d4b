/*
 * Drives a liquid from the gyroscope's z rotation rate while the glass has drink, and watches for
 * a shake once it is empty. The inherited Start fills the glass, and OnFirstFill then enables the
 * gyroscope. isRestart marks the empty state and isRestarting a running fill, which holds back the
 * anchors and rotation while foam and bubbles go on.
 */
using System.Numerics;

namespace Tiltini.Legacy;

/// <summary>
/// The second corner-pouring controller: the liquid turns by the gyroscope's rotation rate rather than its
/// attitude. Without gyroscope data it keeps the liquid upright. Emptied, a shake refills it at once.
/// </summary>
public sealed class NewMaskFollowGyro : PouringDrink
{
    public Vector3 previousEulerAngles, gyroInput, targetEulerAngles;

    protected override float FillShare => 0.78f;
    protected override bool BottomInside => false;

    protected override void OnFirstFill()
    {
        isRestarting = false;
        NewGyroManager.Instance.EnableGyro();
    }

    protected override void Update()
    {
        if (!isRestart)
        {
            if (time <= 0f)
            {
                SpawnBubble();
                time = 0.2f;
            }
            else time -= Time.deltaTime;

            previousEulerAngles = Liquid.eulerAngles;
            gyroInput = -Gyro.rotationRateUnbiased;
            targetEulerAngles = new Vector3(0, 0, previousEulerAngles.Z + gyroInput.Z * Time.deltaTime * 57.29578f);
            int a;
            if (Gyro.rotationRate.LengthSquared() < 1e-10f)
            {
                targetEulerAngles = Vector3.Zero;
                a = 90;
            }
            else a = LiquidAngle();
            PlaceFoam(new Vector3(0, 0, a - 90));
            if (!isRestarting)
            {
                StepAnchors(a);
                Liquid.eulerAngles = targetEulerAngles;
            }
        }
        // ShakeDetected comes last because it moves the low-pass filter on as it tests, so the
        // filter advances only while the glass is empty. BeginRefill clears isRestart, so one
        // shake starts one fill.
        if (Amount <= EmptyScale && isRestart && ShakeDetected())
        {
            Physics2D.gravity = graDefault;
            BeginRefill();
            ScacleMask(() => isRestarting = false);
        }
        t -= Time.deltaTime;
    }

    public void ScacleMask(Action? callback) => Fill(callback);

    protected override void OnEmpty() => RequestAdvert(Empty, "drink_done");
}
