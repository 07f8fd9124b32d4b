/*
 * Checks how bodies move under gravity, forces, torque, drag and direct placement, by stepping a
 * headless game and comparing positions and velocities with values worked out by hand. Each test
 * opens a PhysicsScene before anything else, because the static Ball and Box helpers take no scene
 * and Physics2D.gravity is a static setting. It then runs frames and reads the bodies back.
 * Tolerances leave room for the 0.02 s physics step.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void A_dropped_body_falls_lands_on_a_static_box_and_is_told_of_the_impact()
    {
        using var s = new PhysicsScene();
        Box("Ground", new Vector2(0f, 0f), new Vector2(4f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 3f));
        var probe = ball.AddComponent<ContactProbe>();

        // After 0.2 s the bounds below come to about 2.72 and 2.87, the heights after 0.24 s and
        // 0.16 s of fall.
        s.Run(0.2f);
        float y = ball.transform.position.Y;
        // Free fall from rest: 3 - g t^2 / 2, a step or so either way.
        Assert.InRange(y, 3f - 0.5f * 9.81f * 0.24f * 0.24f, 3f - 0.5f * 9.81f * 0.16f * 0.16f);

        // The drop of 2.25 to the resting height takes about 0.68 s, so the rest of this run lets
        // the ball settle.
        s.Run(2f);
        Assert.Equal(0.75f, ball.transform.position.Y, 0.02f); // box top 0.5 + radius 0.25
        Assert.Equal(0f, ball.transform.position.X, 0.001f);
        // Shape folds only repeated stays, so a bounce would show up here as an exit and a second
        // enter.
        Assert.Equal(new[] { "CollisionEnter(Ground)", "CollisionStay(Ground)" }, probe.Shape());
        Assert.Equal(0f, probe.enterNormal.X, 0.01f);
        Assert.Equal(1f, probe.enterNormal.Y, 0.01f);
        // The ground seen from the ball came up at the speed of the fall (about 6.3 after 0.7 s...).
        Assert.True(probe.enterRelativeVelocity.Y > 5f, $"impact {probe.enterRelativeVelocity}");
    }

    [Theory]
    [InlineData(0f, 9.81f)]
    [InlineData(9.81f, 0f)]
    [InlineData(-9.81f, 0f)]
    public void A_resting_body_follows_gravity_when_it_turns(float gx, float gy)
    {
        using var s = new PhysicsScene();
        Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 0.75f));
        s.Run(2f); // long enough to fall asleep
        // Sleep is the precondition of this test: the change of gravity alone has to wake the
        // ball.
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake());

        Physics2D.gravity = new Vector2(gx, gy);
        s.Run(0.5f);
        // Projecting the move onto the direction of gravity lets one threshold serve all three
        // cases. Free travel for 0.5 s gives about 1.2, well over 0.5.
        var moved = ball.transform.position.XY() - new Vector2(0f, 0.75f);
        Assert.True(Vector2.Dot(moved, Vector2.Normalize(new Vector2(gx, gy))) > 0.5f, $"moved {moved}");
    }

    [Fact]
    public void Forces_torque_and_drag_act_through_the_body()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var pushed = Ball("Pushed", Vector2.Zero, mass: 2f).GetComponent<Rigidbody2D>()!;
        var dragged = Ball("Dragged", new Vector2(0f, 5f)).GetComponent<Rigidbody2D>()!;
        dragged.drag = 5f;
        dragged.velocity = new Vector2(1f, 0f);
        s.NextStep();

        // A continuous force acts for one step: dv = F / m * dt.
        pushed.AddForce(new Vector2(100f, 0f));
        pushed.AddTorque(1f);
        s.NextStep();
        Assert.Equal(100f / 2f * 0.02f, pushed.velocity.X, 0.001f);
        Assert.True(pushed.angularVelocity > 0f);
        float speed = pushed.velocity.X;
        // The push gave 100 / 2 * 0.02 = 1. The speed must now hold, which shows that the force
        // did not carry over into later steps.
        s.Run(0.5f);
        Assert.Equal(speed, pushed.velocity.X, 0.001f);
        Assert.True(dragged.velocity.X < 0.2f, $"drag left {dragged.velocity.X}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_weighs_each_body(float scale)
    {
        using var s = new PhysicsScene();
        var rb = Ball("Ball", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.gravityScale = scale;
        s.Run(0.5f);
        // Speed is g * scale * t, so the three scales give 0, about -2.45 and -9.81.
        Assert.Equal(-9.81f * scale * 0.5f, rb.velocity.Y, 0.25f);
    }

    [Fact]
    public void Kinematic_and_static_bodies_stay_where_code_puts_them()
    {
        using var s = new PhysicsScene();
        var kin = Ball("Kin", Vector2.Zero, type: RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        kin.velocity = new Vector2(1f, 0f);
        var stat = Ball("Static", new Vector2(0f, 5f), type: RigidbodyType2D.Static);
        // Frozen axes hold dynamic bodies: a kinematic one still goes where its velocity takes it.
        var frozen = Ball("Frozen", new Vector2(0f, -5f), type: RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        frozen.constraints = RigidbodyConstraints2D.FreezePosition;
        frozen.velocity = new Vector2(1f, 0f);
        var mover = Ball("Mover", new Vector2(0f, 10f), type: RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        mover.MovePosition(new Vector2(2f, 10f));
        s.Run(1f);
        Assert.Equal(1f, kin.transform.position.X, 0.05f);
        // Gravity does not pull a kinematic body, so its height stays at zero while its velocity
        // carries it along x.
        Assert.Equal(0f, kin.transform.position.Y, 0.001f);
        Assert.Equal(5f, stat.transform.position.Y, 0.001f);
        Assert.Equal(kin.transform.position.X, frozen.transform.position.X, 0.001f);
        Assert.Equal(-5f, frozen.transform.position.Y, 0.001f);
        Assert.Equal(new Vector2(2f, 10f), mover.position); // moved in one step, then still
        Assert.Equal(2f, mover.transform.position.X, 0.001f);

        kin.isKinematic = false; // thrown: now it falls
        s.Run(0.3f);
        // Free fall for 0.3 s covers about 0.44, so -0.2 is passed with room to spare.
        Assert.True(kin.transform.position.Y < -0.2f);
    }
}
