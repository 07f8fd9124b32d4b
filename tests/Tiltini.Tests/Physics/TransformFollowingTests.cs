/*
 * Checks that bodies and object transforms stay in agreement in both directions: a transform
 * written by code moves the body at the next step, and a body moved by physics writes its object's
 * transform. The tests cover parents, children, scale, sleeping bodies and bodies moved every
 * frame. Point queries show where the engine's shapes really are, apart from what the transforms
 * say, so they are made after a step.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

public class TransformFollowingTests
{
    [Fact]
    public void A_body_moved_by_code_carries_on_from_there()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var ball = Ball("Ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(0f, 1f);
        // This step brings the ball to y = 0.02; the assignment below puts it back to 0, so one
        // more step must give 0.02 and not 0.04.
        s.NextStep();

        ball.transform.position = new Vector3(3f, 0f, 7f);
        ball.transform.rotation = MathUtil.RotationZ(30f);
        s.NextStep();
        Assert.Equal(3f, ball.transform.position.X, 0.001f);
        Assert.Equal(0.02f, ball.transform.position.Y, 0.001f); // the velocity was kept
        Assert.Equal(7f, ball.transform.position.Z);           // depth is the object's own
        Assert.Equal(30f, rb.rotation, 0.01f);
        Assert.Same(ball.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(3f, 0.02f)));
        // The shape must have left its old place, not just appeared at the new one.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_static_collider_moved_or_scaled_by_code_moves_and_grows_with_its_object_and_parent()
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        var box = Box("Box", Vector2.Zero, Vector2.One);
        box.transform.SetParent(parent.transform);
        s.NextStep();

        parent.transform.position = new Vector3(5f, 0f, 0f);
        s.NextStep();
        // The box keeps its half width of 0.5 around x = 5, so 5.4 is inside only if the parent's
        // move reached the shape.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5.4f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 0f)));

        // Three times as wide, the box spans 3.5 to 6.5 in x. Its height is unchanged, so a point
        // at y = 0.6 stays outside.
        box.transform.localScale = new Vector3(3f, 1f, 1f);
        s.NextStep();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(6.4f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0.6f)));
    }

    [Fact]
    public void A_body_under_a_turned_and_scaled_parent_puts_its_object_where_it_is()
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        parent.transform.rotation = MathUtil.RotationZ(30f);
        // The uneven scale together with the turn makes the local position differ from the world
        // one on both axes, so writing the body's position back has to undo both.
        parent.transform.localScale = new Vector3(2f, 0.5f, 1f);
        var ball = Ball("Ball", new Vector2(1f, 4f));
        ball.transform.SetParent(parent.transform);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.angularVelocity = 90f;
        // Read after parenting, since physics works in the plane and must leave this depth alone.
        float z = ball.transform.position.Z;
        s.Run(0.5f);
        var p = ball.transform.position;
        Assert.True(rb.position.Y < 3f, $"fell to {rb.position}");
        Assert.Equal(rb.position.X, p.X, 0.0005f);
        Assert.Equal(rb.position.Y, p.Y, 0.0005f);
        Assert.Equal(z, p.Z, 0.0005f);
        // Both angles are folded into the signed range, because the body's rotation is not wrapped
        // and the object's may be.
        Assert.Equal(MathUtil.DeltaAngle(0f, rb.rotation), MathUtil.DeltaAngle(0f, ball.transform.eulerAngles.Z), 0.05f);
    }

    [Fact]
    public void Shapes_and_bodies_on_children_follow_a_moving_body_and_their_own_moves_by_code()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var carrier = new GameObject("Carrier");
        var rb = carrier.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var arm = GameObject.Create("Arm", carrier.transform, new Vector3(2f, 0f, 0f));
        // The arm has no body of its own, so its box belongs to the carrier's body at an offset of
        // 2.
        var armBox = arm.AddComponent<BoxCollider2D>();
        armBox.size = Vector2.One;
        // A body of its own below the carrier: carried along whenever the carrier moves.
        var rider = GameObject.Create("Rider", carrier.transform, new Vector3(0f, 2f, 0f));
        var riderBody = rider.AddComponent<Rigidbody2D>();
        riderBody.bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<CircleCollider2D>().radius = 0.25f;
        s.NextStep();
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(2f, 0f)));

        carrier.transform.position = new Vector3(0f, 3f, 0f);
        s.NextStep();
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(2f, 3f)));
        Assert.Equal(new Vector2(0f, 5f), riderBody.position);

        // Only the child moves here: the carrier's body stays put and the shape has to shift
        // within it.
        arm.transform.localPosition = new Vector3(-2f, 0f, 0f);
        s.NextStep();
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(-2f, 3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 3f)));

        // Moved by its velocity: the carrier's object follows its body, the shape on the arm goes with the
        // body, and the rider is put where its object now is.
        rb.velocity = new Vector2(1f, 0f);
        s.Run(1f);
        float x = carrier.transform.position.X;
        Assert.True(x > 0.9f, $"carrier at {x}");
        // The arm sits at -2 from the carrier, so the query uses the carrier's actual x instead of
        // assuming exactly 1.
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(x - 2f, 3f)));
        // Put there at the start of each step, the rider's body is a step behind while the carrier moves.
        rb.velocity = Vector2.Zero;
        s.NextStep();
        s.NextStep();
        Assert.Equal(carrier.transform.position.X, riderBody.position.X, 0.001f);
        Assert.Equal(5f, riderBody.position.Y, 0.001f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_a_static_floor_is_moved_from_under_it()
    {
        using var s = new PhysicsScene();
        var floor = Box("Floor", Vector2.Zero, new Vector2(4f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 0.75f));
        // The ball starts at its resting height, so these 2 s are long enough for it to fall
        // asleep.
        s.Run(2f);
        floor.transform.position = new Vector3(10f, 0f, 0f);
        s.Run(0.5f);
        // Half a second of fall takes the ball from 0.75 to about -0.47; a ball left asleep would
        // hang in the air.
        Assert.True(ball.transform.position.Y < 0f);
    }

    /// <summary>Moves its object up a little every frame, as a rising bubble does.</summary>
    private sealed class Riser : Component
    {
        /// <summary>
        /// Units per second. A negative value lowers the object, and zero still writes the same
        /// position every frame.
        /// </summary>
        public float speed = 2f;
        protected internal override void Update() => transform.position += new Vector3(0f, speed * Time.deltaTime, 0f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_every_frame_stays_where_code_puts_it_and_meets_what_it_rises_into()
    {
        using var s = new PhysicsScene();
        var bubble = Ball("Bubble", Vector2.Zero, radius: 0.1f, type: RigidbodyType2D.Kinematic);
        bubble.GetComponent<CircleCollider2D>()!.isTrigger = true;
        var probe = bubble.AddComponent<ContactProbe>();
        var riser = bubble.AddComponent<Riser>();
        var top = Box("Top", new Vector2(0f, 1.5f), new Vector2(4f, 0.2f), trigger: true);
        // Resting on a kinematic lift that code lowers a little each frame: it must notice and follow.
        var lift = Ball("Lift", new Vector2(3f, 0f), radius: 0.5f, type: RigidbodyType2D.Kinematic);
        var rider = Ball("Rider", new Vector2(3f, 0.75f));
        var liftMover = lift.AddComponent<Riser>();
        liftMover.speed = 0f;
        // The bubble rises during this run as well, right through the top trigger, which is why
        // its position and recorded events are reset below.
        s.Run(2f);
        var riderBody = rider.GetComponent<Rigidbody2D>()!;
        // The lift's position was written every frame without changing, and that must not keep the
        // rider awake.
        Assert.True(riderBody.IsSleeping());
        bubble.transform.position = Vector3.Zero;
        probe.events.Clear();

        liftMover.speed = -1f;
        // Summed in the same way as Riser does, one frame at a time, so that the comparison in the
        // loop can be exact.
        float expected = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.Frame();
            expected += 2f * s.Runtime.Clock.deltaTime;
            // Physics leaves the object exactly where code put it.
            Assert.Equal(expected, bubble.transform.position.Y);
            Assert.Equal(0f, bubble.transform.position.X);
        }
        // The bubble has to stop first: otherwise its object would move on after the last step and
        // the body would lag behind it.
        riser.speed = 0f;
        s.NextStep();
        Assert.Equal(expected, bubble.GetComponent<Rigidbody2D>()!.position.Y, 0.0001f);
        // The trigger spans 1.4 to 1.6 and the bubble's edge reaches it at y = 1.3: entered once, on the
        // first step past that.
        var enters = probe.events.Where(e => e.StartsWith("TriggerEnter(Top)")).ToList();
        Assert.Single(enters);
        Assert.True(riderBody.IsAwake());
        Assert.True(rider.transform.position.Y < 0.5f, $"the rider stayed at {rider.transform.position.Y}");
    }
}
