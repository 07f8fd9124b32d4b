using System.Numerics;

namespace Tiltini.Platform.Effects;

/// <summary>
/// One shake of the camera: smooth noise whose strength is <see cref="magnitude"/> and whose speed is
/// <see cref="roughness"/> (noise cells per second), faded in and out. A shake started with
/// <see cref="CameraShaker.ShakeOnce"/> fades out by itself as soon as it has faded in; one started with
/// <see cref="CameraShaker.StartShake"/> holds until <see cref="StartFadeOut"/>. A shake from ShakeOnce is
/// reused by the shaker once it is done, so keep it only while <see cref="isDone"/> is false.
/// </summary>
public sealed class CameraShake
{
    public float magnitude;
    public float roughness;
    /// <summary>How far the camera moves at full strength, world units per unit of magnitude, per axis.</summary>
    public Vector2 positionInfluence;
    /// <summary>How far the camera rolls at full strength, degrees per unit of magnitude.</summary>
    public float rotationInfluence;

    private float _seed;
    private float _tick, _fade, _fadeInTime, _fadeOutTime;
    private bool _sustain, _fadingOut;

    internal CameraShake(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustain, Vector2 positionInfluence, float rotationInfluence, float seed) =>
        Start(magnitude, roughness, fadeIn, fadeOut, sustain, positionInfluence, rotationInfluence, seed);

    /// <summary>Sets the shake up afresh, as when it was made.</summary>
    internal void Start(float magnitude, float roughness, float fadeIn, float fadeOut, bool sustain, Vector2 positionInfluence, float rotationInfluence, float seed)
    {
        this.magnitude = magnitude; this.roughness = roughness;
        this.positionInfluence = positionInfluence; this.rotationInfluence = rotationInfluence;
        _seed = seed;
        _tick = 0f;
        _fadingOut = false;
        _fadeInTime = MathF.Max(0f, fadeIn);
        _fadeOutTime = MathF.Max(0f, fadeOut);
        _sustain = sustain;
        _fade = _fadeInTime > 0f ? 0f : 1f;
    }

    /// <summary>Started by ShakeOnce, so nobody is expected to hold it once done: the shaker reuses it.</summary>
    internal bool pooled;

    /// <summary>Strength now, from 0 to 1.</summary>
    public float fade => _fade;
    /// <summary>Over, and dropped by the shaker at its next step.</summary>
    public bool isDone => _fadingOut && _fade <= 0f;
    public bool isFadingOut => _fadingOut;

    /// <summary>Fades the shake out over <paramref name="seconds"/> (at once for 0).</summary>
    public void StartFadeOut(float seconds)
    {
        _fadeOutTime = MathF.Max(0f, seconds);
        _sustain = false;
        _fadingOut = true;
        if (_fadeOutTime == 0f) _fade = 0f;
    }

    /// <summary>Fades a held shake back in over <paramref name="seconds"/>.</summary>
    public void StartFadeIn(float seconds)
    {
        _fadeInTime = MathF.Max(0f, seconds);
        _sustain = true;
        _fadingOut = false;
        if (_fadeInTime == 0f) _fade = 1f;
    }

    /// <summary>Moves on by <paramref name="dt"/> seconds and adds this shake's offset (world units, degrees).</summary>
    internal void Step(float dt, ref Vector2 offset, ref float roll)
    {
        if (_fadingOut)
            _fade = _fadeOutTime > 0f ? MathF.Max(0f, _fade - dt / _fadeOutTime) : 0f;
        else if (_fade < 1f)
            _fade = _fadeInTime > 0f ? MathF.Min(1f, _fade + dt / _fadeInTime) : 1f;
        if (!_fadingOut && _fade >= 1f && !_sustain) StartFadeOut(_fadeOutTime);
        _tick += dt * roughness;
        float k = magnitude * _fade;
        if (k == 0f) return;
        offset.X += Noise.Smooth(_tick, _seed) * k * positionInfluence.X;
        offset.Y += Noise.Smooth(_tick, _seed + 31.7f) * k * positionInfluence.Y;
        roll += Noise.Smooth(_tick, _seed + 67.3f) * k * rotationInfluence;
    }
}

/// <summary>
/// Shakes the camera it sits on: each frame, after the game's own updates, the sum of the running shakes is
/// added to the camera's resting place, so the shake shows in the drawn picture and in the scene's objects.
/// The resting place is wherever the game last put the camera: moving it yourself works while it shakes.
/// Runs on real time unless told otherwise, so a hit-stop freezes the game but not its shake.
/// </summary>
public sealed class CameraShaker : Component
{
    public Vector2 defaultPositionInfluence = new(0.15f, 0.15f);
    public float defaultRotationInfluence = 1f;
    public bool useUnscaledTime = true;

    [NotCopied] private readonly List<CameraShake> _shakes = new();
    // Done one-off shakes, reused: the knife mode shakes on every hit.
    [NotCopied] private readonly Stack<CameraShake> _spare = new();
    [NotCopied] private Vector3 _rest, _applied;
    [NotCopied] private Quaternion _restRotation = Quaternion.Identity, _appliedRotation;
    [NotCopied] private bool _shaking;
    [NotCopied] private Vector2 _offset;
    [NotCopied] private float _roll;

    /// <summary>The shaker on the main camera of the running game, added there on first use; null without a camera.</summary>
    public static CameraShaker? Instance
    {
        get
        {
            var cam = Camera.main;
            if (cam is null) return null;
            return cam.GetComponent<CameraShaker>() ?? cam.gameObject.AddComponent<CameraShaker>();
        }
    }

    /// <summary>The offset added to the camera this frame: world units and degrees of roll.</summary>
    public Vector2 offset => _offset;
    public float roll => _roll;
    public int shakeCount => _shakes.Count;
    public IReadOnlyList<CameraShake> shakes => _shakes;

    /// <summary>One shake that fades in over <paramref name="fadeIn"/> seconds, then out over <paramref name="fadeOut"/>.</summary>
    public CameraShake ShakeOnce(float magnitude, float roughness, float fadeIn, float fadeOut, Vector2? positionInfluence = null, float? rotationInfluence = null)
    {
        var pos = positionInfluence ?? defaultPositionInfluence;
        float rot = rotationInfluence ?? defaultRotationInfluence;
        // Reduced motion: the shake runs its course (callers may hold it) but moves nothing.
        if (Comfort.reducedMotion) magnitude = 0f;
        CameraShake s;
        if (_spare.TryPop(out var spare)) { s = spare; s.Start(magnitude, roughness, fadeIn, fadeOut, false, pos, rot, Seed()); }
        else s = new CameraShake(magnitude, roughness, fadeIn, fadeOut, false, pos, rot, Seed()) { pooled = true };
        return Add(s);
    }

    /// <summary>A shake that holds after fading in, until its <see cref="CameraShake.StartFadeOut"/>.</summary>
    public CameraShake StartShake(float magnitude, float roughness, float fadeIn, Vector2? positionInfluence = null, float? rotationInfluence = null) =>
        Add(new CameraShake(Comfort.reducedMotion ? 0f : magnitude, roughness, fadeIn, 0f, true, positionInfluence ?? defaultPositionInfluence, rotationInfluence ?? defaultRotationInfluence, Seed()));

    /// <summary>Ends every shake: at once, or fading out over <paramref name="fadeOut"/> seconds.</summary>
    public void StopAll(float fadeOut = 0f)
    {
        foreach (var s in _shakes) s.StartFadeOut(fadeOut);
    }

    private CameraShake Add(CameraShake s) { _shakes.Add(s); return s; }

    private static float Seed() => Runtime.Current.Random.Range(0f, 1000f);

    protected internal override void LateUpdate() => Step(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the shakes on and places the camera (what each frame does after the updates).</summary>
    internal void Step(float dt)
    {
        var t = transform;
        // Where the game wants the camera: its place now, unless that is still just where the shake put it.
        if (!_shaking || t.localPosition != _applied) _rest = t.localPosition;
        if (!_shaking || t.localRotation != _appliedRotation) _restRotation = t.localRotation;

        var off = Vector2.Zero;
        float roll = 0f;
        for (int i = 0; i < _shakes.Count; i++) _shakes[i].Step(dt, ref off, ref roll);
        int kept = 0;
        for (int i = 0; i < _shakes.Count; i++)
        {
            var s = _shakes[i];
            if (!s.isDone) _shakes[kept++] = s;
            else if (s.pooled) _spare.Push(s);
        }
        _shakes.RemoveRange(kept, _shakes.Count - kept);
        _offset = off; _roll = roll;

        if (_shakes.Count == 0 && off == Vector2.Zero && roll == 0f)
        {
            if (_shaking) { t.localPosition = _rest; t.localRotation = _restRotation; _shaking = false; }
            return;
        }
        _applied = _rest + new Vector3(off, 0f);
        _appliedRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180f));
        t.localPosition = _applied;
        t.localRotation = _appliedRotation;
        _appliedRotation = t.localRotation; // as stored (normalised), so that the next frame recognises it
        _shaking = true;
    }

    protected internal override void OnDisable()
    {
        if (!_shaking) return;
        transform.localPosition = _rest;
        transform.localRotation = _restRotation;
        _shaking = false;
    }
}

/// <summary>Smooth one-dimensional noise in [-1, 1]: random values at whole numbers, eased between.</summary>
internal static class Noise
{
    public static float Smooth(float x, float seed)
    {
        float f = MathF.Floor(x);
        float u = x - f;
        u = u * u * (3f - 2f * u);
        return Lerp(Hash(f, seed), Hash(f + 1f, seed), u);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(float i, float seed)
    {
        uint h = (uint)(int)i * 0x9E3779B1u ^ (uint)(int)(seed * 1000f) * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
