using System.Numerics;

namespace Tiltini.Knife.Game;

/// <summary>
/// A fruit half or extra piece. 0.2 s after it is released it becomes solid on the halves' layer and
/// is drawn towards the blender's mouth as it falls. A half that leaves the picture without reaching
/// the blender still counts as collected, so that the ring is always replaced.
/// </summary>
public sealed class FruitCutted : Component
{
    public const int HalvesLayer = 8;

    [NotCopied] private bool _falling;
    [NotCopied] private bool _collected;

    public bool Collected => _collected;

    /// <summary>The ring in play when the piece was cut free; only its halves count towards emptying it.</summary>
    [NotCopied] public GameObject? ring;

    protected override void OnEnable() => ring ??= GameManager.Current?.activeFruitCont;

    protected override void Start() => Invoke(nameof(MoveToMixer), 0.2f);

    /// <summary>
    /// Whether the piece belongs to the ring in play. Halves still falling when their ring is taken away
    /// (the level left, restarted or completed) would otherwise count for the next ring and empty it early.
    /// </summary>
    public bool OfRingInPlay => ring is null || ring == GameManager.Current?.activeFruitCont;

    public void MoveToMixer()
    {
        gameObject.layer = HalvesLayer;
        if (GetComponent<Rigidbody2D>() is { } rb) rb.drag = 0f;
        if (GetComponent<Collider2D>() is { } c) c.isTrigger = false;
        _falling = true;
    }

    /// <summary>Marks the piece as collected; false when it already was.</summary>
    public bool Collect()
    {
        if (_collected) return false;
        _collected = true;
        return true;
    }

    protected override void FixedUpdate()
    {
        if (!_falling || _collected || MixerScript.Current is not { } mixer) return;
        if (GetComponent<Rigidbody2D>() is not { } rb) return;
        // Steer sideways towards the blender's mouth, harder the lower the piece falls.
        var p = transform.position;
        var mouth = mixer.Mouth;
        float want = Math.Clamp((mouth.X - p.X) * 3f, -6f, 6f);
        var v = rb.velocity;
        rb.velocity = new Vector2(v.X + (want - v.X) * 0.12f, v.Y);
    }

    protected override void Update()
    {
        if (_collected) return;
        var p = transform.position;
        if (p.Y < -CanvasSpace.WorldHeight / 2f - 0.6f || MathF.Abs(p.X) > CanvasSpace.WorldWidth / 2f + 1.5f)
            MixerScript.Current?.CollectLost(this);
    }
}
