namespace Tiltini.Platform.Sensors;

/// <summary>
/// How keys and the mouse turn the virtual phone. A held key starts slowly and eases in to its full
/// rate, so a quick tap nudges the phone by a few degrees and holding it still takes a second or so to
/// reach the side; the slow modifier (Shift) halves the rate for fine control near the drinking angle.
/// One set per runtime (<see cref="For"/>); the game sets its figures from its settings.
/// </summary>
public sealed class TiltKeys
{
    /// <summary>Degrees per second once a key has been held for <see cref="easeTime"/>.</summary>
    public float maxRate = 60f;
    /// <summary>Degrees per second the moment a key goes down.</summary>
    public float startRate = 15f;
    /// <summary>Seconds a held key takes to go from <see cref="startRate"/> to <see cref="maxRate"/>.</summary>
    public float easeTime = 0.5f;
    /// <summary>Share of the rate while the slow modifier is held.</summary>
    public float slowFactor = 0.5f;
    /// <summary>Degrees of roll per window pixel of a right-button drag.</summary>
    public float dragDegreesPerPixel = 1f / 3f;
    /// <summary>The player's own speed on top of the figures above: 1 turns at them, 0.5 at half.</summary>
    public float speedScale = 1f;

    private readonly Axis _roll = new(), _pitch = new();

    /// <summary>Degrees the roll moves this frame for a key direction (-1, 0 or 1) held so far.</summary>
    public float Roll(int direction, bool slow, float dt) => _roll.Step(this, direction, slow, dt);

    /// <summary>Degrees the pitch moves this frame, as <see cref="Roll"/>.</summary>
    public float Pitch(int direction, bool slow, float dt) => _pitch.Step(this, direction, slow, dt);

    public float Drag(float pixels) => pixels * dragDegreesPerPixel * speedScale;

    private sealed class Axis
    {
        private int _direction;
        private float _held;

        public float Step(TiltKeys k, int direction, bool slow, float dt)
        {
            // Letting go, or turning the other way, starts the ease again.
            if (direction != _direction) { _direction = direction; _held = 0f; }
            if (direction == 0 || dt <= 0f) return 0f;
            // The rate rises linearly over the ease time: the distance is its integral over this frame.
            float t0 = _held, t1 = _held + dt;
            _held = t1;
            float ease = MathF.Max(1e-4f, k.easeTime);
            float Distance(float t)
            {
                float ramp = MathF.Min(t, ease);
                float slope = (k.maxRate - k.startRate) / ease;
                return k.startRate * ramp + 0.5f * slope * ramp * ramp + k.maxRate * MathF.Max(0f, t - ease);
            }
            return direction * (Distance(t1) - Distance(t0)) * (slow ? k.slowFactor : 1f) * k.speedScale;
        }
    }

    /// <summary>The runtime's tilt controls, made with the default figures on first use.</summary>
    public static TiltKeys For(Runtime rt)
    {
        var keys = rt.GetService<TiltKeys>();
        if (keys is not null) return keys;
        keys = new TiltKeys();
        rt.SetService(keys);
        return keys;
    }
}
