/*
 * Checks hinge joints driven by motors, first one holding a single body in place and then one
 * turning a ring that carries another hinged body. Angles are in degrees and motor speeds in
 * degrees per second, so a one-second run turns a body by its speed unless a limit stops it.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class HingeTests
{
    [Theory]
    [InlineData(90f, false, 90f)]
    [InlineData(-135f, false, -135f)]
    [InlineData(90f, true, 45f)] // limited to [-45, 45]
    public void A_hinge_motor_turns_its_body_at_the_set_speed(float speed, bool limited, float expectedAfterOneSecond)
    {
        using var s = new PhysicsScene();
        var wheel = new GameObject("Wheel");
        wheel.transform.position = new Vector3(1f, 2f, 0f);
        wheel.AddComponent<Rigidbody2D>();
        wheel.AddComponent<BoxCollider2D>().size = new Vector2(2f, 0.2f);
        // With no connected body set, the hinge holds the wheel to a fixed point of the world,
        // here its own position (1, 2).
        var hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        hinge.motor = new JointMotor2D(speed, 10000f);
        if (limited) { hinge.useLimits = true; hinge.limits = new JointAngleLimits2D(-45f, 45f); }

        s.Run(1f);
        var rb = wheel.GetComponent<Rigidbody2D>()!;
        Assert.Equal(expectedAfterOneSecond, rb.rotation, 2.5f); // not wrapped: turns add up
        // The object's angle may come back as 225 for a turn of -135, so DeltaAngle folds it into
        // the signed range before comparing.
        Assert.Equal(expectedAfterOneSecond, MathUtil.DeltaAngle(0f, wheel.transform.eulerAngles.Z), 2.5f);
        // Held at its pivot against gravity.
        Assert.Equal(1f, wheel.transform.position.X, 0.01f);
        Assert.Equal(2f, wheel.transform.position.Y, 0.01f);
        // A limited wheel has been stopped at 45 degrees by now, so its speed no longer matches
        // the motor's.
        if (!limited) Assert.Equal(speed, hinge.jointSpeed, 1f);
    }

    [Fact]
    public void Targets_hinged_to_a_spinning_ring_turn_with_it_and_follow_a_new_motor_speed()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var ring = new GameObject("Ring");
        var ringBody = ring.AddComponent<Rigidbody2D>();
        ring.AddComponent<CircleCollider2D>().radius = 1f;
        var ringHinge = ring.AddComponent<HingeJoint2D>();
        ringHinge.useMotor = true;
        ringHinge.motor = new JointMotor2D(90f, 1e6f);

        var target = Ball("Target", new Vector2(2f, 0f));
        target.layer = 3;
        Physics2D.IgnoreLayerCollision(0, 3);
        // The pin holds the target to a point of the ring 2 units from its centre, outside the
        // ring's own circle of radius 1.
        var pin = target.AddComponent<HingeJoint2D>();
        pin.connectedBody = ringBody;

        s.Run(1f);
        // A quarter turn about the origin carries the target from (2, 0) to about (0, 2).
        Assert.Equal(0f, target.transform.position.X, 0.1f);
        Assert.Equal(2f, target.transform.position.Y, 0.1f);

        // Had the new speed been ignored, another quarter turn would take the target to (-2, 0)
        // instead of back to (2, 0).
        ringHinge.motor = new JointMotor2D(-90f, 1e6f);
        s.Run(1f);
        Assert.Equal(2f, target.transform.position.X, 0.1f);
        Assert.Equal(0f, target.transform.position.Y, 0.1f);
    }
}
