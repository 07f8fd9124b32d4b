using System.Numerics;

namespace Tiltini.Platform;

/// <summary>Base of 2D colliders; the physics world gives it a shape and a body.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger;
    public Vector2 offset;
}

/// <summary>What a collision hook is told about the contact.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector2 relativeVelocity { get; internal set; }
    public Vector2 contactPoint { get; internal set; }
    public Vector2 contactNormal { get; internal set; }
}

/// <summary>The physics stepper the runtime calls once per fixed step, after the fixed-step hooks.</summary>
public interface IPhysicsStepper
{
    void Step(float dt);
}
