using System.Numerics;

namespace Tiltini.Drink;

/// <summary>
/// Turns the accelerometer into discrete shake events: a reading that strays from its low-passed value
/// by 2 g or more is a shake, and after one there is a 0.5 s cool-down.
/// </summary>
public sealed class ShakeDetector : Component
{
    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthInSeconds = 1f;
    public float shakeDetectionThreshold = 2f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;
    public float interval = 0.5f;
    public float timeShakeOld;

    protected override void Start()
    {
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = accelerometerUpdateInterval / lowPassKernelWidthInSeconds;
        lowPassValue = Input.acceleration;
    }

    protected override void Update()
    {
        var a = Input.acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, a, Math.Clamp(lowPassFilterFactor, 0f, 1f));
        if (Time.time < timeShakeOld + interval) return;
        var delta = a - lowPassValue;
        if (delta.LengthSquared() >= shakeDetectionThreshold)
        {
            timeShakeOld = Time.time;
            Log.Info("Shake event detected at time " + Time.time);
            EventManager.RaiseShake();
        }
    }
}
