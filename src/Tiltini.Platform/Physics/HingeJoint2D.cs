using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tiltini.Platform.Physics;

/// <summary>Motor of a hinge: target speed in degrees per second and the most torque it may use.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
    public JointMotor2D(float motorSpeed, float maxMotorTorque) { this.motorSpeed = motorSpeed; this.maxMotorTorque = maxMotorTorque; }
}

/// <summary>Angle limits of a hinge in degrees, relative to the angle at which the joint was made.</summary>
public struct JointAngleLimits2D
{
    public float min;
    public float max;
    public JointAngleLimits2D(float min, float max) { this.min = min; this.max = max; }
}

/// <summary>
/// Pins this object's body to <see cref="connectedBody"/> (or to a point in the world) so that it can
/// only turn about <see cref="anchor"/>. A positive motor speed turns this body counter-clockwise.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor, _connectedAnchor;
    private bool _autoConfigure = true, _useMotor, _useLimits, _enableCollision;
    private JointMotor2D _motor = new(0f, 10000f);
    private JointAngleLimits2D _limits;

    [NotCopied] internal RevoluteJoint? joint;
    [NotCopied] internal bool dirty = true;

    /// <summary>The other body; null pins this body to a fixed point in the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => _connectedBody;
        set { if (_connectedBody == value) return; _connectedBody = value; Rebuild(); }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector2 anchor { get => _anchor; set { _anchor = value; Rebuild(); } }

    /// <summary>The pivot in the connected body's local space (world space without one); set from <see cref="anchor"/> when auto-configured.</summary>
    public Vector2 connectedAnchor { get => _connectedAnchor; set { _connectedAnchor = value; _autoConfigure = false; Rebuild(); } }

    public bool autoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; Rebuild(); } }

    public bool enableCollision { get => _enableCollision; set { _enableCollision = value; if (joint is { } j) j.CollideConnected = value; } }

    public bool useMotor { get => _useMotor; set { _useMotor = value; ApplyMotor(); } }

    public JointMotor2D motor { get => _motor; set { _motor = value; ApplyMotor(); } }

    public bool useLimits { get => _useLimits; set { _useLimits = value; ApplyLimits(); } }

    public JointAngleLimits2D limits { get => _limits; set { _limits = value; ApplyLimits(); } }

    /// <summary>Degrees this body has turned relative to the connected one since the joint was made.</summary>
    public float jointAngle => joint is { } j ? j.JointAngle * MathUtil.Rad2Deg : 0f;

    /// <summary>Degrees per second.</summary>
    public float jointSpeed => joint is { } j ? j.JointSpeed * MathUtil.Rad2Deg : 0f;

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).AddJoint(this);
    protected internal override void OnDisable() => PhysicsWorld.Existing?.RemoveJoint(this);

    private void Rebuild()
    {
        dirty = true;
        PhysicsWorld.Existing?.EnsureJoint(this);
    }

    internal void ApplyMotor()
    {
        if (joint is not { } j) return;
        j.MotorEnabled = _useMotor;
        j.MotorSpeed = _motor.motorSpeed * MathUtil.Deg2Rad;
        j.MaxMotorTorque = _motor.maxMotorTorque;
        j.BodyA.Awake = true;
        j.BodyB.Awake = true;
    }

    internal void ApplyLimits()
    {
        if (joint is not { } j) return;
        j.LimitEnabled = _useLimits;
        j.SetLimits(_limits.min * MathUtil.Deg2Rad, _limits.max * MathUtil.Deg2Rad);
    }

    /// <summary>Makes the engine joint between the two bodies; returns null while a body is missing.</summary>
    internal RevoluteJoint? Create(nkast.Aether.Physics2D.Dynamics.Body self, nkast.Aether.Physics2D.Dynamics.Body other, bool otherIsGround)
    {
        var worldAnchor = transform.TransformPoint(new Vector3(_anchor, 0f)).XY();
        var cb = otherIsGround ? null : _connectedBody;
        Vector2 worldConnected;
        if (_autoConfigure)
        {
            worldConnected = worldAnchor;
            // Report the pivot as the connected side sees it.
            _connectedAnchor = cb is null ? worldAnchor : cb.transform.InverseTransformPoint(new Vector3(worldAnchor, 0f)).XY();
        }
        else worldConnected = cb is null ? _connectedAnchor : cb.transform.TransformPoint(new Vector3(_connectedAnchor, 0f)).XY();
        AVector2 localB = self.GetLocalPoint(new AVector2(worldAnchor.X, worldAnchor.Y));
        AVector2 localA = other.GetLocalPoint(new AVector2(worldConnected.X, worldConnected.Y));
        var j = new RevoluteJoint(other, self, localA, localB, false) { CollideConnected = _enableCollision };
        joint = j;
        return j;
    }
}
