using System.Numerics;

namespace Tiltini.Platform.Sensors;

/// <summary>
/// The phone the player holds, on a desktop: an orientation given by roll (degrees about the screen's
/// normal; +90 = turned clockwise onto its right side, ±180 = upside down) and pitch (degrees about the
/// screen's horizontal axis; −90 = lying flat on its back, screen up). The orientation follows its target
/// smoothly (critically damped, no overshoot) and gives the sensor readings a phone would:
/// <list type="bullet">
/// <item>acceleration in units of g in the device frame (x to the right edge, y to the top edge, z out of the
/// screen): upright (0, −1, 0), flat on its back (0, 0, −1), on its right side (1, 0, 0);</item>
/// <item>the gyroscope attitude: the rotation from the upright pose (screen facing the player) to the
/// current one, in the same frame, and the rotation rate in radians per second about the device axes;</item>
/// <item>a shake: a short burst of strong alternating readings on top of gravity.</item>
/// </list>
/// One phone per runtime (<see cref="For"/>); it writes into <see cref="Runtime.Input"/> once per frame.
/// </summary>
public sealed class VirtualPhone
{
    /// <summary>Seconds the orientation takes to catch up with its target, roughly.</summary>
    public float smoothTime = 0.12f;
    /// <summary>Length of a shake burst in seconds.</summary>
    public float shakeDuration = 0.3f;
    /// <summary>Peak extra acceleration of a shake, in g, well beyond a shake detector's 2 g.</summary>
    public float shakeStrength = 3.2f;
    /// <summary>Direction reversals per second while shaking.</summary>
    public float shakeReversalsPerSecond = 20f;

    private float _roll, _pitch, _rollVel, _pitchVel;
    private float _shakeLeft = -1f, _shakeClock;
    private Quaternion _attitude = Quaternion.Identity;
    private bool _haveAttitude;

    /// <summary>Where the readings go after every change (the runtime's input for the runtime's phone).</summary>
    public InputState? output;

    public float roll => _roll;
    public float pitch => _pitch;
    public float targetRoll { get; private set; }
    public float targetPitch { get; private set; }
    public bool isShaking => _shakeLeft > 0f;
    public const string KeysSource = "keys, stick and mouse";
    /// <summary>What turns the phone, as the controls panel shows it: the keys (and stick and mouse), or a real sensor.</summary>
    public string source { get; set; } = KeysSource;

    /// <summary>Shakes started so far (a recording notes each one, even one that restarts a burst).</summary>
    public int shakeCount { get; private set; }

    public Vector3 acceleration { get; private set; } = new(0, -1, 0);
    public Quaternion attitude => _attitude;
    public Vector3 rotationRate { get; private set; }

    /// <summary>Where the phone turns to; roll is kept within ±180, pitch within ±90.</summary>
    public void SetTarget(float roll, float pitch)
    {
        targetRoll = Math.Clamp(roll, -180f, 180f);
        targetPitch = Math.Clamp(pitch, -90f, 90f);
    }

    /// <summary>Puts the phone there at once, with no motion (and no rotation rate).</summary>
    public void SetImmediate(float roll, float pitch)
    {
        SetTarget(roll, pitch);
        _roll = targetRoll;
        _pitch = targetPitch;
        _rollVel = _pitchVel = 0f;
        _haveAttitude = false;
        Evaluate(0f);
        if (output is not null) WriteTo(output);
    }

    /// <summary>Starts a shake burst (a new one restarts it).</summary>
    public void Shake()
    {
        shakeCount++;
        _shakeLeft = shakeDuration;
        _shakeClock = 0f;
    }

    /// <summary>Moves the phone on by <paramref name="dt"/> seconds of real time and updates the readings.</summary>
    public void Step(float dt)
    {
        if (dt > 0f)
        {
            _roll = SmoothDamp(_roll, targetRoll, ref _rollVel, smoothTime, dt);
            _pitch = SmoothDamp(_pitch, targetPitch, ref _pitchVel, smoothTime, dt);
        }
        Evaluate(dt);
        if (_shakeLeft > 0f)
        {
            _shakeClock += dt;
            _shakeLeft -= dt;
        }
        if (output is not null) WriteTo(output);
    }

    /// <summary>Writes the readings where the game reads its sensors.</summary>
    public void WriteTo(InputState input)
    {
        input.acceleration = acceleration;
        input.gyroAttitude = _attitude;
        input.gyroRotationRate = rotationRate;
    }

    private void Evaluate(float dt)
    {
        float r = _roll * MathUtil.Deg2Rad, p = _pitch * MathUtil.Deg2Rad;
        // Gravity seen by the device: roll turns it about the screen normal, pitch tips it out of the screen.
        var g = new Vector3(MathF.Sin(r) * MathF.Cos(p), -MathF.Cos(r) * MathF.Cos(p), MathF.Sin(p));
        if (_shakeLeft > 0f)
        {
            // A square wave: every sample is a strong jolt, whatever the frame rate.
            float sign = ((int)(_shakeClock * shakeReversalsPerSecond) & 1) == 0 ? 1f : -1f;
            g += sign * shakeStrength * new Vector3(0.92f, 0.39f, 0f);
        }
        acceleration = g;

        // Device to reference: pitch about the horizontal axis after rolling about the screen normal
        // (a clockwise roll is a negative turn about +z, which points out of the screen).
        var q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, p) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -r));
        if (_haveAttitude && dt > 0f)
        {
            // Rate in the device frame from the change of attitude over the step.
            var d = Quaternion.Inverse(_attitude) * q;
            if (d.W < 0f) d = -d;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
            float angle = 2f * MathF.Atan2(s, d.W);
            rotationRate = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s * (angle / dt) : Vector3.Zero;
        }
        else rotationRate = Vector3.Zero;
        _attitude = q;
        _haveAttitude = true;
    }

    /// <summary>A critically damped spring towards the target (the usual game-engine SmoothDamp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // No overshoot past the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    // ---------------- one per runtime ----------------

    private sealed class Ticker(Runtime rt, VirtualPhone phone)
    {
        public void Tick() => phone.Step(rt.Clock.unscaledDeltaTime);
    }

    /// <summary>The runtime's phone, made (and registered as a service) on first use. It steps with each
    /// frame's real time before the frame's updates, so they read where the phone is now.</summary>
    public static VirtualPhone For(Runtime rt)
    {
        var phone = rt.GetService<VirtualPhone>();
        if (phone is not null) return phone;
        phone = new VirtualPhone { output = rt.Input };
        rt.SetService(phone);
        rt.PreUpdate += new Ticker(rt, phone).Tick;
        phone.WriteTo(rt.Input);
        return phone;
    }
}
