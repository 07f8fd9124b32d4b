using System.Collections;
using System.Numerics;
using Tiltini.Services;

namespace Tiltini.Legacy;

/// <summary>
/// The earliest corner-pouring controller: the liquid turns with the gyroscope's attitude (only about the
/// screen's normal), jumps between the edge anchors with matching gravity, spawns bubbles every 0.2 s and
/// keeps the foam on its surface. Emptied, it waits for a shake and refills through an advert request.
/// </summary>
public sealed class GyroscopeMng : PouringDrink
{
    public GameObject? rawGyroRotation;
    public Quaternion initialRotation = Quaternion.Identity, gyroInitialRotation = Quaternion.Identity, offsetRotation = Quaternion.Identity;
    public bool gyroInitialized;
    public float smoothing = 0.1f;
    public float speed = 60f;
    public bool waitGyroInitialization = true;
    public float waitGyroInitializationDuration = 1f;

    public bool GyroEnabled { get; set; }

    protected override float FillShare => 0.7f;
    protected override bool BottomInside => true;

    protected override void Awake() => GyroAttitude.CheckWait(waitGyroInitialization, ref waitGyroInitializationDuration);

    protected override void Start()
    {
        base.Start();
        StartCoroutine(InitGyro());
    }

    public bool HasGyro() => Gyro.supported;

    private IEnumerator InitGyro()
    {
        if (HasGyro())
        {
            GyroAttitude.Enable(ref gyroInitialized);
            GyroEnabled = true;
        }
        if (waitGyroInitialization) yield return new WaitForSeconds(waitGyroInitializationDuration);
        else yield return null;
        initialRotation = Liquid.rotation;
        Recalibrate();
        rawGyroRotation = GyroAttitude.Carrier(Liquid);
    }

    public void Recalibrate()
    {
        gyroInitialRotation = GyroAttitude.Convert(Gyro.attitude);
        Log.Info("Successfully recalibrated !");
    }

    public void ApplyGyroRotation()
    {
        if (rawGyroRotation is null) return;
        offsetRotation = Quaternion.Inverse(gyroInitialRotation) * GyroAttitude.Convert(Gyro.attitude);
        GyroAttitude.TurnCarrier(rawGyroRotation.transform, offsetRotation, Time.deltaTime * speed, useY: false);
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
            int a = LiquidAngle();
            PlaceFoam(new Vector3(0, 0, a - 90));
            if (!isRestarting)
            {
                StepAnchors(a);
                if (Runtime.Current.Clock.effectiveTimeScale == 1f && GyroEnabled && rawGyroRotation is not null)
                {
                    ApplyGyroRotation();
                    Liquid.rotation = MathUtil.Slerp(Liquid.rotation, initialRotation * rawGyroRotation.transform.rotation, smoothing);
                }
            }
        }
        if (Amount <= EmptyScale && isRestart)
        {
            bool shake = ShakeDetected();
            Physics2D.gravity = graDefault;
            if (shake)
            {
                BeginRefill();
                ScacleMask(() => isRestarting = false, true);
            }
        }
        t -= Time.deltaTime;
    }

    /// <summary>Refills; with <paramref name="isShowAds"/> only after the "refill" advert request ends.</summary>
    public void ScacleMask(Action? callback, bool isShowAds)
    {
        if (isShowAds) RequestAdvert(() => ScaleMaskHandle(callback), "refill");
        else ScaleMaskHandle(callback);
    }

    public void ScaleMaskHandle(Action? callback) => Fill(callback);

    protected override void OnEmpty()
    {
        Prefs.SetInt(PrefKeys.Drank, 1);
        RequestAdvert(Empty, "drink_done");
    }
}

/// <summary>The attitude arithmetic the gyroscope-rotation controllers share.</summary>
public static class GyroAttitude
{
    public const float UpdateInterval = 0.0167f;
    public const string NegativeWait = "waitGyroInitializationDuration can't be negative, it was set to 1 second";

    /// <summary>A negative wait becomes 1 s, with an error in the log (the game carries on).</summary>
    public static void CheckWait(bool wait, ref float duration)
    {
        if (!wait || duration >= 0f) return;
        duration = 1f;
        Log.Error(NegativeWait);
    }

    /// <summary>Turns the gyroscope on (once) at the update interval the controllers ask for.</summary>
    public static void Enable(ref bool initialized)
    {
        if (initialized) return;
        Gyro.enabled = true;
        Gyro.updateInterval = UpdateInterval;
        initialized = true;
    }

    /// <summary>The device attitude in the scene's frame.</summary>
    public static Quaternion Convert(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);

    /// <summary>The carrier object whose rotation holds the gyroscope reading, at the object's pose.</summary>
    public static GameObject Carrier(Transform at)
    {
        var go = new GameObject("GyroRaw");
        go.transform.position = at.position;
        go.transform.rotation = at.rotation;
        return go;
    }

    /// <summary>Only a turn about the screen's normal remains of <paramref name="offset"/>.</summary>
    public static void TurnCarrier(Transform carrier, Quaternion offset, float k, bool useY)
    {
        var q = useY ? new Quaternion(0, 0, k * offset.Y, k * offset.W) : new Quaternion(0, 0, k * offset.Z, -k * offset.W);
        if (q.LengthSquared() < 1e-12f) return; // a frame of no time turns nothing
        carrier.rotation = Quaternion.Normalize(q);
    }
}
