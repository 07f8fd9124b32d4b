using System.Collections;
using System.Numerics;

namespace Tiltini.Legacy;

/// <summary>
/// Turns its object with the gyroscope's attitude, about the screen's normal only, smoothed: the reading is
/// taken relative to the attitude at start (after an optional settling wait).
/// </summary>
public class GyroscopeM : Component
{
    public GameObject? rawGyroRotation;
    public Quaternion initialRotation = Quaternion.Identity, gyroInitialRotation = Quaternion.Identity, offsetRotation = Quaternion.Identity;
    public bool gyroInitialized;
    public float smoothing = 0.1f;
    public float speed = 60f;
    public bool waitGyroInitialization = true;
    public float waitGyroInitializationDuration = 1f;

    public bool GyroEnabled { get; set; }

    /// <summary>The turn keeps the y part of the offset rather than the z part.</summary>
    protected virtual bool UseY => false;

    protected override void Awake() => GyroAttitude.CheckWait(waitGyroInitialization, ref waitGyroInitializationDuration);

    protected override void Start() => StartCoroutine(InitGyro());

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
        initialRotation = transform.rotation;
        Recalibrate();
        rawGyroRotation = CarrierObject() ?? GyroAttitude.Carrier(transform);
    }

    /// <summary>A scene object to carry the reading instead of a new one.</summary>
    protected virtual GameObject? CarrierObject() => null;

    public void Recalibrate()
    {
        gyroInitialRotation = GyroAttitude.Convert(Gyro.attitude);
        Log.Info("Successfully recalibrated !");
    }

    public void ApplyGyroRotation()
    {
        if (rawGyroRotation is null) return;
        offsetRotation = Quaternion.Inverse(gyroInitialRotation) * GyroAttitude.Convert(Gyro.attitude);
        GyroAttitude.TurnCarrier(rawGyroRotation.transform, offsetRotation, Time.deltaTime * speed, UseY);
    }

    protected override void Update()
    {
        if (Runtime.Current.Clock.effectiveTimeScale != 1f || !GyroEnabled || rawGyroRotation is null) return;
        ApplyGyroRotation();
        transform.rotation = MathUtil.Slerp(transform.rotation, initialRotation * rawGyroRotation.transform.rotation, smoothing);
    }
}

/// <summary>The attitude rotation with a scene-given carrier, a settable speed and a sensor overlay.</summary>
public sealed class GyroscopeControl : GyroscopeM
{
    public GameObject? item;
    public bool debug;

    protected override bool UseY => true;

    protected override GameObject? CarrierObject()
    {
        if (item is null) return null;
        item.transform.position = transform.position;
        item.transform.rotation = transform.rotation;
        return item;
    }

    public void setSpeed(float value) => speed = value;
    public float getSpeed() => speed;

    protected override void OnGUI()
    {
        if (!debug) return;
        var size = Runtime.Current.Platform.ScreenSize;
        GUI.skin.fontSize = (int)Math.Round(Math.Min(size.X, size.Y) / 25f, MidpointRounding.ToEven);
        GUI.skin.textColor = Color.white;
        GUILayout.BeginVertical("box");
        GUILayout.Label("Attitude: " + Gyro.attitude);
        GUILayout.Label("Rotation: " + transform.rotation);
        GUILayout.Label("Offset Rotation: " + offsetRotation);
        GUILayout.Label("Raw Rotation: " + (rawGyroRotation?.transform.rotation ?? Quaternion.Identity));
        GUILayout.EndVertical();
    }
}

/// <summary>Enables the gyroscope for the controllers that ask and keeps its attitude.</summary>
public sealed class GyroManager : Component
{
    public Quaternion rotation = Quaternion.Identity;
    public bool gyroActive;

    /// <summary>The scene's manager, or a new one when it has none.</summary>
    public static GyroManager Instance =>
        SceneEntity.FindObjectOfType<GyroManager>() ?? new GameObject("spawned gyromanager").AddComponent<GyroManager>();

    public void EnableGyro()
    {
        if (gyroActive || !Gyro.supported) return;
        Gyro.enabled = true;
        gyroActive = true;
    }

    protected override void Update()
    {
        if (gyroActive) rotation = Gyro.attitude;
    }

    public Quaternion GetGyroRotation() => new(0, 0, -rotation.Z, -rotation.W);
}

/// <summary>The later gyroscope manager: also its update interval, the attitude in the scene's frame and the rate about the normal.</summary>
public sealed class NewGyroManager : Component
{
    public Quaternion rotation = Quaternion.Identity;
    public bool gyroActive;

    public static NewGyroManager Instance =>
        SceneEntity.FindObjectOfType<NewGyroManager>() ?? new GameObject("spawned gyromanager").AddComponent<NewGyroManager>();

    public void EnableGyro()
    {
        if (gyroActive || !Gyro.supported) return;
        Gyro.enabled = true;
        Gyro.updateInterval = GyroAttitude.UpdateInterval;
        gyroActive = true;
    }

    protected override void Update()
    {
        if (gyroActive) rotation = Gyro.attitude;
    }

    public Quaternion Get()
    {
        EnableGyro();
        if (!gyroActive) return Quaternion.Identity;
        return new Quaternion(0.5f, 0.5f, -0.5f, 0.5f) * Gyro.attitude * new Quaternion(0, 0, 1, 0);
    }

    public float GetZGyroRotation() => -Gyro.rotationRateUnbiased.Z;
    public float GetRateZ() => Gyro.rotationRate.Z;
}

/// <summary>A test behaviour: grows, then turns with <see cref="GyroManager"/>'s reading; buttons pick its base axis.</summary>
public sealed class FollowGyro : Component
{
    public GameObject? cache;
    public float cacheScale = 1f;
    public Quaternion baseRotation = new(0, 0, -1, -1);

    protected override void Start() =>
        transform.DOScaleY(50f, 4f).OnComplete(() =>
        {
            cache = gameObject;
            cacheScale = transform.localScale.Y;
            GyroManager.Instance.EnableGyro();
        });

    protected override void Update()
    {
        var q = GyroManager.Instance.GetGyroRotation() * baseRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI);
        if (q.LengthSquared() > 1e-12f) transform.localRotation = Quaternion.Normalize(q);
    }

    public void SetX() => SetBase(new Quaternion(1, 0, 0, 0));
    public void SetY() => SetBase(new Quaternion(0, 1, 0, 0));
    public void SetZ() => SetBase(new Quaternion(0, 0, 1, 0));

    private void SetBase(Quaternion q)
    {
        baseRotation = q;
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, cacheScale, s.Z);
    }

    public void DecreaseMask()
    {
        Log.Info("======decrease");
        var s = transform.localScale;
        transform.localScale = new Vector3(s.X, s.Y - 0.2f, s.Z);
    }
}
