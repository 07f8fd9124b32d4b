using System.Numerics;

namespace Tiltini.Knife.Game;

/// <summary>Turns its object about the screen axis at <see cref="speedRotate"/> degrees per second.</summary>
public sealed class RotateWeapon : Component
{
    public float speedRotate = -200f;

    protected override void Update() => transform.Rotate(0f, 0f, speedRotate * Time.deltaTime);
}

/// <summary>Hides its object <see cref="timeDeactive"/> seconds after it is shown.</summary>
public sealed class AutoDeactive : Component
{
    public float timeDeactive = 0.3f;
    public Text? textShow;

    protected override void OnEnable() => Invoke(nameof(DeactiveMe), timeDeactive);
    protected override void OnDisable() => CancelInvoke(nameof(DeactiveMe));

    public void DeactiveMe() => gameObject.SetActive(false);
}

/// <summary>
/// The waiting knife's idle sway: an offset from where it started of
/// (Distance.x sin(t fx), Distance.y s(t fy), Distance.z sin(t fz)), s being cosine when circular.
/// </summary>
public sealed class TrignometricMovement : Component
{
    public Vector3 Distance = new(0f, 0.06f, 0f);
    public Vector3 MovementFrequency = new(0f, 3f, 0f);
    public bool circular;

    [NotCopied] private Vector3 _start;
    [NotCopied] private bool _started;

    protected override void Start()
    {
        _start = transform.localPosition;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        float t = Time.timeSinceLevelLoad;
        float y = circular ? MathF.Cos(t * MovementFrequency.Y) : MathF.Sin(t * MovementFrequency.Y);
        transform.localPosition = _start + new Vector3(Distance.X * MathF.Sin(t * MovementFrequency.X), Distance.Y * y, Distance.Z * MathF.Sin(t * MovementFrequency.Z));
    }
}

/// <summary>Keeps the children of its object at the places they started at (the slots of a ring).</summary>
public sealed class StorePos : Component
{
    public Vector3[] Pos = Array.Empty<Vector3>();

    protected override void Start()
    {
        Pos = new Vector3[transform.childCount];
        for (int i = 0; i < Pos.Length; i++) Pos[i] = transform.GetChild(i).localPosition;
    }

    protected override void Update()
    {
        int n = Math.Min(Pos.Length, transform.childCount);
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            if (c.localPosition != Pos[i]) c.localPosition = Pos[i];
        }
    }
}

/// <summary>The colour a juice effect starts with; the blender colours a layer with it.</summary>
public sealed class JuiceEffect : Component
{
    public Color startColor = Color.white;
}

/// <summary>Switches its sound on exactly while its picture is on screen.</summary>
public sealed class CheckAudioInCam : Component
{
    public AudioSource? myAudio;

    protected override void Update()
    {
        if (myAudio is null) return;
        bool visible = GetComponent<SpriteRenderer>() is { } sr && sr.isVisible;
        if (myAudio.enabled != visible) myAudio.enabled = visible;
    }
}

/// <summary>Breathes its object's scale in and out (a bomb's fuse).</summary>
public sealed class Pulse : Component
{
    public float amount = 0.25f, frequency = 12f;
    [NotCopied] private Vector3 _rest;

    protected override void Start() => _rest = transform.localScale;

    protected override void Update() =>
        transform.localScale = _rest * (1f + amount * MathF.Sin(Time.timeSinceLevelLoad * frequency));
}
