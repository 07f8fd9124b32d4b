using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tiltini.Platform.Physics;

/// <summary>Surface values of a collider.</summary>
public sealed class PhysicsMaterial2D
{
    public float friction = 0.4f;
    public float bounciness;
    public PhysicsMaterial2D() { }
    public PhysicsMaterial2D(float friction, float bounciness) { this.friction = friction; this.bounciness = bounciness; }
}

/// <summary>
/// Base of 2D colliders. A collider belongs to the <see cref="Rigidbody2D"/> on its object or the
/// nearest parent; without one it is static. Its shape follows the object's world scale.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;
    private bool _usedByEffector;

    [NotCopied] internal readonly ColliderState state = new();

    /// <summary>A trigger reports overlaps and pushes nothing. Changing it restarts the collider's contacts.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(restartContacts: true); }
    }

    /// <summary>Shape centre in the object's local space (scaled with it).</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; Changed(); }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set { _material = value; Changed(); }
    }

    /// <summary>Marks the region of an effector (buoyancy) on the same object.</summary>
    public bool usedByEffector
    {
        get => _usedByEffector;
        set => _usedByEffector = value;
    }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public Rigidbody2D? attachedRigidbody => state.record?.rigidbody;

    /// <summary>True while the collider takes part in the simulation.</summary>
    internal bool IsRegistered => state.regId != 0;

    /// <summary>Does the shape contain this world point?</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = new nkast.Aether.Physics2D.Common.Vector2(point.X, point.Y);
        foreach (var f in state.fixtures) if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Is this collider in contact with (or overlapping) <paramref name="other"/> after the last step?</summary>
    public bool IsTouching(Collider2D other) => PhysicsWorld.Existing?.IsTouching(this, other) ?? false;

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).AddCollider(this);
    protected internal override void OnDisable() => PhysicsWorld.Existing?.RemoveCollider(this);

    /// <summary>Geometry or surface values changed: rebuild the fixtures if the collider is live.</summary>
    protected void Changed(bool restartContacts = false)
    {
        state.shapeVersion++;
        if (IsRegistered) PhysicsWorld.Existing?.RebuildCollider(this, restartContacts);
    }

    /// <summary>
    /// Adds this collider's shapes, in the local space of its body: <paramref name="place"/> maps a
    /// point of the object's unscaled local space into it and <paramref name="scale"/> is the world scale.
    /// </summary>
    internal abstract void BuildShapes(in ShapePlacement place, List<Shape> into);

    /// <summary>
    /// True when the shape depends only on values whose setters report changes, so built fixtures may be
    /// kept and reused; outlines held in arrays can be edited in place and are rebuilt every time.
    /// </summary>
    internal virtual bool KeepsShapes => false;

    /// <summary>
    /// Fits kept fixtures (off any body) to a new placement in place, as <see cref="BuildShapes"/> would
    /// have built them; false when only a new build will do.
    /// </summary>
    internal virtual bool Refit(in ShapePlacement place, List<Fixture> kept) => false;
}

/// <summary>Where a collider's object sits inside its body, and its world scale.</summary>
internal readonly struct ShapePlacement(Vector2 position, float angle, Vector2 scale)
{
    public readonly Vector2 position = position;
    /// <summary>Radians, counter-clockwise.</summary>
    public readonly float angle = angle;
    public readonly Vector2 scale = scale;

    /// <summary>A point in the object's local (unscaled) space, in body space.</summary>
    public nkast.Aether.Physics2D.Common.Vector2 Map(Vector2 local)
    {
        var s = local * scale;
        float c = MathF.Cos(angle), n = MathF.Sin(angle);
        return new(position.X + c * s.X - n * s.Y, position.Y + n * s.X + c * s.Y);
    }

    /// <summary>Mirrored scales turn polygons inside out; their point order must then be reversed.</summary>
    public bool Mirrored => scale.X * scale.Y < 0f;

    public bool SameAs(in ShapePlacement o) => position == o.position && angle == o.angle && scale == o.scale;
}

/// <summary>
/// What a collision hook is told about the contact. The instance is reused from step to step:
/// copy the values out rather than keeping it.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other body relative to the receiver's; at entry, the velocity before the impact.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    public Vector2 contactPoint { get; internal set; }
    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector2 contactNormal { get; internal set; }
}

/// <summary>The physics stepper the runtime calls once per fixed step, after the fixed-step hooks.</summary>
public interface IPhysicsStepper
{
    void Step(float dt);

    /// <summary>After the frame's steps: bodies drawn between their last two steps go <paramref name="alpha"/> of the way.</summary>
    void Interpolate(float alpha) { }
}
