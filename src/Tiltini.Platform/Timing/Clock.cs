using System.Numerics;
namespace Tiltini.Platform.Timing;

/// <summary>Game time (scaled, clamped per frame) and real time, advanced once per frame.</summary>
public sealed class Clock
{
    // Totals are kept in double: a float sum of 1/60 s steps drifts by whole frames within
    // minutes, and every wait, timed call and fixed step compares against these totals.
    private double _time, _unscaledTime, _fixedTime, _levelLoadTime;

    /// <summary>Slack for comparing times, far below one frame, so that a sum of float steps meets its target.</summary>
    internal const double Epsilon = 1e-6;

    public float time => (float)_time;
    public float deltaTime { get; private set; }
    public float smoothDeltaTime { get; private set; } = 1f / 60f;
    public float unscaledTime => (float)_unscaledTime;
    public float unscaledDeltaTime { get; private set; }
    public double realtimeSinceStartup { get; private set; }
    public float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    public int frameCount { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime { get => (float)_fixedTime; internal set => _fixedTime = value; }
    /// <summary>The longest game-time step one frame may take (a stall does not fast-forward the game).</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The most fixed steps one frame runs. After a long frame the rest of the backlog is dropped: the
    /// game falls behind the clock for a moment rather than spending the next frame catching up (which
    /// would make it longer still).
    /// </summary>
    public int maximumFixedStepsPerFrame { get; set; } = 5;
    /// <summary>Fixed steps dropped so far, and in this frame.</summary>
    public long droppedFixedSteps { get; private set; }
    public int droppedFixedStepsThisFrame { get; private set; }
    /// <summary>Steps were dropped within the last second of real time: the machine cannot keep up.</summary>
    public bool isRunningSlowly => realtimeSinceStartup - _lastDropAt < 1.0;
    private int _stepsThisFrame;
    private double _lastDropAt = double.NegativeInfinity;

    /// <summary>How far game time has gone past the last fixed step, as a share of a step (0..1).</summary>
    public float fixedStepFraction => fixedDeltaTime <= 0f ? 0f : (float)Math.Clamp((_time - _fixedTime) / fixedDeltaTime, 0.0, 1.0);

    /// <summary>Game time in full precision, for schedulers.</summary>
    internal double Now => _time;

    private float _timeScale = 1f;
    // A hit-stop slows the game for a moment of real time, whatever the game's own scale is; it ends
    // by itself, so an effect that forgets to undo it cannot leave the game frozen.
    private float _stopScale = 1f;
    private double _stopUntil;
    // Whoever covers the game (a full-screen advert) holds it still until it lets go; the game's own
    // scale is untouched, so a game that paused itself is still paused afterwards.
    private readonly List<object> _covers = new();

    /// <summary>The game's own time scale. Hit-stops and covers act on top of it and leave it as set.</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = Sanitize(value);
    }

    /// <summary>The scale game time runs at now: 0 while covered, else the game's own times any hit-stop in force.</summary>
    public float effectiveTimeScale => _covers.Count > 0 ? 0f : _timeScale * (HitStopActive ? _stopScale : 1f);

    /// <summary>Whether a hit-stop is slowing the game.</summary>
    public bool HitStopActive => _unscaledTime < _stopUntil;

    /// <summary>Whether something holds the game still (<see cref="Cover"/>).</summary>
    public bool IsCovered => _covers.Count > 0;

    /// <summary>
    /// Runs game time at <paramref name="scale"/> for the next <paramref name="seconds"/> of real time, then
    /// as before. Overlapping hit-stops keep the slowest scale until the last one ends.
    /// </summary>
    public void HitStop(float seconds, float scale = 0f)
    {
        // Reduced motion: the picture never freezes for effect.
        if (!(seconds > 0f) || Effects.Comfort.reducedMotion) return;
        scale = MathF.Min(1f, Sanitize(scale));
        double until = _unscaledTime + seconds;
        if (HitStopActive) { _stopScale = MathF.Min(_stopScale, scale); _stopUntil = Math.Max(_stopUntil, until); }
        else { _stopScale = scale; _stopUntil = until; }
    }

    /// <summary>Ends any hit-stop at once.</summary>
    public void ClearHitStop() { _stopUntil = 0; _stopScale = 1f; }

    /// <summary>Holds game time still until <paramref name="owner"/> calls <see cref="Uncover"/>; repeated calls count once.</summary>
    public void Cover(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_covers.Contains(owner)) _covers.Add(owner);
    }

    public void Uncover(object owner) => _covers.Remove(owner);

    private static float Sanitize(float v) => v < 0f || float.IsNaN(v) ? 0f : v;

    internal void Advance(float unscaledDt)
    {
        if (unscaledDt < 0f || float.IsNaN(unscaledDt)) unscaledDt = 0f;
        frameCount++;
        _stepsThisFrame = 0;
        droppedFixedStepsThisFrame = 0;
        unscaledDeltaTime = unscaledDt;
        float step = MathF.Min(unscaledDt, maximumDeltaTime);
        float scaled;
        if (_covers.Count > 0) scaled = 0f;
        else if (HitStopActive)
        {
            // A hit-stop that ends within this frame slows only the part of the frame before its end.
            float inStop = (float)Math.Min(step, _stopUntil - _unscaledTime);
            scaled = (inStop * _stopScale + (step - inStop)) * _timeScale;
        }
        else scaled = step * _timeScale;
        _unscaledTime += unscaledDt;
        realtimeSinceStartup += unscaledDt;
        deltaTime = scaled;
        _time += deltaTime;
        smoothDeltaTime += (deltaTime - smoothDeltaTime) * 0.2f;
    }

    /// <summary>Moves fixed time on by one step when game time has reached it.</summary>
    internal bool TryFixedStep()
    {
        double next = _fixedTime + fixedDeltaTime;
        if (fixedDeltaTime <= 0f || next > _time + Epsilon) return false;
        if (maximumFixedStepsPerFrame > 0 && _stepsThisFrame >= maximumFixedStepsPerFrame)
        {
            // Whole steps only, so that the share of a step the drawing interpolates by stays true.
            int behind = (int)Math.Floor((_time + Epsilon - _fixedTime) / fixedDeltaTime);
            _fixedTime += behind * (double)fixedDeltaTime;
            droppedFixedSteps += behind;
            droppedFixedStepsThisFrame += behind;
            _lastDropAt = realtimeSinceStartup;
            return false;
        }
        _stepsThisFrame++;
        _fixedTime = next;
        return true;
    }

    internal void MarkLevelLoaded() => _levelLoadTime = _time;
}

/// <summary>Static view of the current runtime's clock, as game code expects it.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float time => C.time;
    /// <summary>The frame's game-time step; inside a fixed step it is the fixed step.</summary>
    public static float deltaTime => Runtime.Current.InFixedStep ? C.fixedDeltaTime : C.deltaTime;
    public static float smoothDeltaTime => C.smoothDeltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float realtimeSinceStartup => (float)C.realtimeSinceStartup;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static int frameCount => C.frameCount;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float fixedTime => C.fixedTime;
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    /// <summary>The scale game time runs at now, hit-stops and adverts included.</summary>
    public static float effectiveTimeScale => C.effectiveTimeScale;
    /// <summary>Slows game time to <paramref name="scale"/> for <paramref name="seconds"/> of real time (a hit-stop).</summary>
    public static void HitStop(float seconds, float scale = 0f) => C.HitStop(seconds, scale);
}

/// <summary>Seedable random numbers (xoshiro128**): integers in [a, b), reals in [a, b].</summary>
public sealed class Rng
{
    private uint _s0, _s1, _s2, _s3;

    public Rng(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}

/// <summary>Static view of the current runtime's random numbers.</summary>
public static class Rand
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float value => Runtime.Current.Random.Value;
    public static void InitState(int seed) => Runtime.Current.Random.Reseed(seed);
}
