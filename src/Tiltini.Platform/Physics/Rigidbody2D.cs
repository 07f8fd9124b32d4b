using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tiltini.Platform.Physics;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY, FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>None (the default): the object shows the body where the last step left it. Interpolate: between its last two steps, so that it moves smoothly whatever the frame rate.</summary>
public enum RigidbodyInterpolation2D { None = 0, Interpolate = 1 }

/// <summary>Discrete (the default) checks contacts at step ends; continuous also sweeps against static shapes so fast bodies cannot pass through them.</summary>
public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

/// <summary>
/// A physics body for its object and the colliders on it and its children. A dynamic body moves
/// under gravity and contacts and moves its object after each step; a kinematic one moves only by
/// code or velocity; a static one never moves on its own. Moving the object by code moves the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private bool _simulated = true;
    private float _mass = 1f, _gravityScale = 1f, _drag, _angularDrag = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private CollisionDetectionMode2D _detection;
    // Values set before the body exists are kept here and handed to it when it is made.
    private Vector2 _velocity;
    private float _angularVelocity;

    [NotCopied] internal BodyRecord? record;
    [NotCopied] internal Vector2? moveTarget;
    [NotCopied] internal float? rotateTarget;

    /// <summary>Whether the object is drawn between the body's last two steps (smooth, up to one step behind).</summary>
    public RigidbodyInterpolation2D interpolation
    {
        get => _interpolation;
        set { _interpolation = value; if (record is { } r) r.interpolate = value == RigidbodyInterpolation2D.Interpolate; }
    }

    private RigidbodyInterpolation2D _interpolation;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set { if (_bodyType == value) return; _bodyType = value; record?.world.ApplyBodySettings(this); }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (their contacts end).</summary>
    public bool simulated
    {
        get => _simulated;
        set { if (_simulated == value) return; _simulated = value; record?.world.ApplyBodySettings(this); }
    }

    /// <summary>Total mass, spread over the solid colliders by area.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive");
            if (_mass == value) return;
            _mass = value;
            record?.world.ApplyMass(record);
        }
    }

    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; record?.world.ApplyBodySettings(this); }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = value; if (record is { } r) r.body.LinearDamping = value; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (record is { } r) r.body.AngularDamping = value; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (record is not { } r) return;
            r.body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            r.freezePosition = value & RigidbodyConstraints2D.FreezePosition;
        }
    }

    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (record is { } r) { r.body.IgnoreCCD = value == CollisionDetectionMode2D.Discrete; r.world.BodySettingsChanged(); } }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    public Vector2 velocity
    {
        get => record is { } r ? new Vector2(r.body.LinearVelocity.X, r.body.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            if (record is { } r && _bodyType != RigidbodyType2D.Static) { r.body.LinearVelocity = new AVector2(value.X, value.Y); r.body.Awake = true; r.world.NoteMotion(r); }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => record is { } r ? r.body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (record is { } r && _bodyType != RigidbodyType2D.Static) { r.body.AngularVelocity = value * MathUtil.Deg2Rad; r.body.Awake = true; r.world.NoteMotion(r); }
        }
    }

    /// <summary>World position of the body (the object's position after the last step).</summary>
    public Vector2 position
    {
        get => record is { } r ? new Vector2(r.body.Position.X, r.body.Position.Y) : transform.position.XY();
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => record is { } r ? r.body.Rotation * MathUtil.Rad2Deg : PhysicsWorld.AngleOf(transform) * MathUtil.Rad2Deg;
        set => transform.rotation = MathUtil.RotationZ(value);
    }

    public Vector2 worldCenterOfMass => record is { } r ? new Vector2(r.body.WorldCenter.X, r.body.WorldCenter.Y) : position;

    public bool IsAwake() => record?.body.Awake ?? false;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() { if (record is { } r) r.body.Awake = true; }
    public void Sleep() { if (record is { } r) r.body.Awake = false; }

    /// <summary>Force mode: the force acts during the next step. Impulse mode: the velocity changes now.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (record is not { } r || _bodyType != RigidbodyType2D.Dynamic) return;
        var f = new AVector2(force.X, force.Y);
        if (mode == ForceMode2D.Force) r.body.ApplyForce(ref f);
        else r.body.ApplyLinearImpulse(ref f);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (record is not { } r || _bodyType != RigidbodyType2D.Dynamic) return;
        var f = new AVector2(force.X, force.Y);
        var p = new AVector2(point.X, point.Y);
        if (mode == ForceMode2D.Force) r.body.ApplyForce(ref f, ref p);
        else r.body.ApplyLinearImpulse(ref f, ref p);
    }

    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (record is not { } r) return;
        var w = r.body.GetWorldVector(new AVector2(force.X, force.Y));
        AddForce(new Vector2(w.X, w.Y), mode);
    }

    /// <summary>Torque in the engine's units (force x distance), counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (record is not { } r || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) r.body.ApplyTorque(torque);
        else r.body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to <paramref name="target"/> during the next step, sweeping through what lies between.</summary>
    public void MovePosition(Vector2 target) { moveTarget = target; if (record is { } r) { r.moveAsked = true; r.world.NoteMotion(r); } }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees) { rotateTarget = degrees; if (record is { } r) { r.moveAsked = true; r.world.NoteMotion(r); } }

    internal Vector2 pendingVelocity => _velocity;
    internal float pendingAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).AddBody(this);
    protected internal override void OnDisable() => PhysicsWorld.Existing?.RemoveBody(this);
}
