namespace Tiltini.Platform.Physics;

/// <summary>
/// A fluid in the area of the colliders on this object (those marked <see cref="Collider2D.usedByEffector"/>,
/// or all of them when none is marked): dynamic bodies overlapping it are pushed against gravity in
/// proportion to the area below the surface, and damped while submerged. The surface is the line
/// <see cref="surfaceLevel"/> above the object's origin along its up axis (in local units), so it
/// turns with the object; or, when <see cref="surface"/> is set, the line through that object across its up
/// axis (a level that moves and turns on its own while the fluid's area stays put). Layers the effector's layer does not collide with are not affected.
/// </summary>
public sealed class BuoyancyEffector2D : Component
{
    /// <summary>Mass per unit area of the fluid; a body of lower density floats.</summary>
    public float density = 1f;
    public float surfaceLevel;
    /// <summary>When set, the surface is the line through this object's position across its up axis.</summary>
    public Transform? surface;
    /// <summary>Damping of linear motion per second, scaled by the submerged share of the body.</summary>
    public float linearDrag = 1f;
    /// <summary>Damping of turning per second, scaled by the submerged share of the body.</summary>
    public float angularDrag = 1f;

    protected internal override void OnEnable() => PhysicsWorld.For(Runtime.Current).AddEffector(this);
    protected internal override void OnDisable() => PhysicsWorld.Existing?.RemoveEffector(this);
}
