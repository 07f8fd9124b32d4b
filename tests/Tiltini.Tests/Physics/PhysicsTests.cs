/*
 * Runs small headless games and checks where bodies end up, which contact hooks fire and what
 * queries return. Nearly every test opens a PhysicsScene first, because the static Box and Ball
 * helpers take no scene and build into the game that is current. A test then steps time, changes a
 * transform, collider or setting between steps, and steps again before it looks. Contacts are read
 * through ContactProbe, whose Shape gives the order of hooks with repeated stays folded, while Of
 * counts single calls. Expected numbers follow from a physics step of 0.02 s and the default
 * gravity of 9.81 downwards, unless a test sets its own.
 */
using System.Numerics;
using Tiltini.Platform;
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

        // The ideal height after 0.2 s is about 2.80. The window below spans 0.04 s either way,
        // from about 2.72 to 2.87, since frames and physics steps need not end exactly on 0.2 s.
        s.Run(0.2f);
        float y = ball.transform.position.Y;
        // Free fall from rest: 3 - g t^2 / 2, a step or so either way.
        Assert.InRange(y, 3f - 0.5f * 9.81f * 0.24f * 0.24f, 3f - 0.5f * 9.81f * 0.16f * 0.16f);

        // The fall of 2.25 units takes about 0.68 s, so two more seconds leave time to land and
        // settle before the resting height is compared.
        s.Run(2f);
        Assert.Equal(0.75f, ball.transform.position.Y, 0.02f); // box top 0.5 + radius 0.25
        Assert.Equal(0f, ball.transform.position.X, 0.001f);
        // Shape folds stays but no other hook, so a bounce that broke the contact would show up
        // here as an exit and a second enter.
        Assert.Equal(new[] { "CollisionEnter(Ground)", "CollisionStay(Ground)" }, probe.Shape());
        // The normal is given as seen by the object that receives the hook: it points up, out of
        // the ground and towards the ball.
        Assert.Equal(0f, probe.enterNormal.X, 0.01f);
        Assert.Equal(1f, probe.enterNormal.Y, 0.01f);
        // The ground seen from the ball came up at the speed of the fall (about 6.3 after 0.7 s...).
        Assert.True(probe.enterRelativeVelocity.Y > 5f, $"impact {probe.enterRelativeVelocity}");
    }

    /// <summary>
    /// Gravity is turned up, right and left under a sleeping ball. Moving along the new direction
    /// shows both that the change woke the body and that the new vector is used.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.81f)]
    [InlineData(9.81f, 0f)]
    [InlineData(-9.81f, 0f)]
    public void A_resting_body_follows_gravity_when_it_turns(float gx, float gy)
    {
        using var s = new PhysicsScene();
        Box("Ground", Vector2.Zero, new Vector2(20f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 0.75f));
        // The ball starts exactly at its resting height of 0.5 + 0.25, so it has no real fall to
        // make and can go to sleep within this time.
        s.Run(2f); // long enough to fall asleep
        Assert.False(ball.GetComponent<Rigidbody2D>()!.IsAwake());

        // The solver leaves a sleeping body alone, so the change of gravity has to wake it;
        // otherwise the ball would simply stay where it is.
        Physics2D.gravity = new Vector2(gx, gy);
        s.Run(0.5f);
        var moved = ball.transform.position.XY() - new Vector2(0f, 0.75f);
        // The dot product measures the distance covered along the new gravity. Free motion for 0.5
        // s covers about 1.2 units, so 0.5 leaves room for contact and step effects.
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
        // With these numbers the gain is 100 / 2 * 0.02 = 1 unit per second.
        Assert.Equal(100f / 2f * 0.02f, pushed.velocity.X, 0.001f);
        Assert.True(pushed.angularVelocity > 0f);
        float speed = pushed.velocity.X;
        // Nothing pushes the body during this time and it has no drag, so an unchanged speed
        // proves that the force was cleared after its one step.
        s.Run(0.5f);
        Assert.Equal(speed, pushed.velocity.X, 0.001f);
        // Drag of 5 shrinks the speed roughly by e^(-5t), which leaves under 0.1 of the starting 1
        // after half a second.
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
        // Speed is g * scale * t: scale 0 leaves the ball at rest, 0.5 gives about -2.45 and 2
        // gives -9.81.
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
        // MovePosition sets a target for one step, not a lasting speed. Its whole 2 units are
        // covered in the next step, and the checks below see the body still there a second later.
        mover.MovePosition(new Vector2(2f, 10f));
        s.Run(1f);
        Assert.Equal(1f, kin.transform.position.X, 0.05f);
        Assert.Equal(0f, kin.transform.position.Y, 0.001f);
        Assert.Equal(5f, stat.transform.position.Y, 0.001f);
        Assert.Equal(kin.transform.position.X, frozen.transform.position.X, 0.001f);
        Assert.Equal(-5f, frozen.transform.position.Y, 0.001f);
        Assert.Equal(new Vector2(2f, 10f), mover.position); // moved in one step, then still
        Assert.Equal(2f, mover.transform.position.X, 0.001f);

        // Becoming dynamic exposes the body to gravity from its present place at y = 0. In 0.3 s
        // it falls about 0.44, well past the -0.2 asked for.
        kin.isKinematic = false; // thrown: now it falls
        s.Run(0.3f);
        Assert.True(kin.transform.position.Y < -0.2f);
    }
}

/// <summary>
/// Covers both directions of the link between an object and its body: a transform written by code
/// moves the body and its shapes, and a body moved by the simulation writes its place back to the
/// transform, also through parents and children.
/// </summary>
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
        s.NextStep();

        // The first step had carried the ball to y = 0.02. Writing y = 0 drops that, and one more
        // step at 1 unit per second brings it to 0.02 again, so the check tells a kept velocity
        // from a kept position.
        ball.transform.position = new Vector3(3f, 0f, 7f);
        ball.transform.rotation = MathUtil.RotationZ(30f);
        s.NextStep();
        Assert.Equal(3f, ball.transform.position.X, 0.001f);
        Assert.Equal(0.02f, ball.transform.position.Y, 0.001f); // the velocity was kept
        Assert.Equal(7f, ball.transform.position.Z);           // depth is the object's own
        Assert.Equal(30f, rb.rotation, 0.01f);
        // The queries look at the engine's shape, not at the transform: it has to be found at the
        // new place and be gone from the old one.
        Assert.Same(ball.GetComponent<CircleCollider2D>(), Physics2D.OverlapPoint(new Vector2(3f, 0.02f)));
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

        // Only the parent is written; the box's own local values stay as they were. The box must
        // still notice, and now spans x from 4.5 to 5.5.
        parent.transform.position = new Vector3(5f, 0f, 0f);
        s.NextStep();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(5.4f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 0f)));

        // Tripling the width makes the box span x from 3.5 to 6.5, so 6.4 is inside. The height
        // stays at 1, so y = 0.6 is still outside.
        box.transform.localScale = new Vector3(3f, 1f, 1f);
        s.NextStep();
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(6.4f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0.6f)));
    }

    /// <summary>
    /// The parent is turned and unevenly scaled, so the body's world place has to be converted into
    /// local values that give the same world place when read back.
    /// </summary>
    [Fact]
    public void A_body_under_a_turned_and_scaled_parent_puts_its_object_where_it_is()
    {
        using var s = new PhysicsScene();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1f, 2f, 3f);
        parent.transform.rotation = MathUtil.RotationZ(30f);
        parent.transform.localScale = new Vector3(2f, 0.5f, 1f);
        var ball = Ball("Ball", new Vector2(1f, 4f));
        // SetParent keeps the world position here: the ball stays at y = 4 and half a second of
        // falling, about 1.2 units, takes it below 3 as checked further down.
        ball.transform.SetParent(parent.transform);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.angularVelocity = 90f;
        // Depth is noted after the parenting and compared after the fall, because the 2D body
        // knows nothing of z and must leave it alone.
        float z = ball.transform.position.Z;
        s.Run(0.5f);
        var p = ball.transform.position;
        Assert.True(rb.position.Y < 3f, $"fell to {rb.position}");
        Assert.Equal(rb.position.X, p.X, 0.0005f);
        Assert.Equal(rb.position.Y, p.Y, 0.0005f);
        Assert.Equal(z, p.Z, 0.0005f);
        // The body's rotation is not wrapped, while Euler angles may be. DeltaAngle from 0 brings
        // both into the same range, so equal turns compare as equal.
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
        // The arm has no body of its own, so its box becomes a shape of the carrier's body, offset
        // by the arm's local position.
        var armBox = arm.AddComponent<BoxCollider2D>();
        armBox.size = Vector2.One;
        // A body of its own below the carrier: carried along whenever the carrier moves.
        var rider = GameObject.Create("Rider", carrier.transform, new Vector3(0f, 2f, 0f));
        var riderBody = rider.AddComponent<Rigidbody2D>();
        riderBody.bodyType = RigidbodyType2D.Kinematic;
        rider.AddComponent<CircleCollider2D>().radius = 0.25f;
        s.NextStep();
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(2f, 0f)));

        // Moving the carrier by 3 lifts both children: the arm's box goes to (2, 3), and the
        // rider, with a body of its own, from (0, 2) to (0, 5).
        carrier.transform.position = new Vector3(0f, 3f, 0f);
        s.NextStep();
        Assert.Same(armBox, Physics2D.OverlapPoint(new Vector2(2f, 3f)));
        Assert.Equal(new Vector2(0f, 5f), riderBody.position);

        // A child moved within its parent has to shift its shape on the carrier's body, although
        // the body itself stays put.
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
        // Two seconds let the ball come to rest on the floor and fall asleep, which is the state
        // the move below has to break.
        s.Run(2f);
        floor.transform.position = new Vector3(10f, 0f, 0f);
        // Falling freely for 0.5 s takes the ball from 0.75 to about -0.5. A body left asleep
        // would hang in the air at 0.75.
        s.Run(0.5f);
        Assert.True(ball.transform.position.Y < 0f);
    }
}

/// <summary>
/// Checks which trigger hooks fire, on which side and in which step, for moving, still, disabled
/// and destroyed colliders.
/// </summary>
public class TriggerTests
{
    [Fact]
    public void Triggers_report_enter_then_one_stay_per_step_then_exit_to_both_sides_with_the_other_collider()
    {
        using var s = new PhysicsScene();
        var area = Box("Foam", Vector2.Zero, new Vector2(4f, 1f), trigger: true, tag: "Foam");
        var areaProbe = area.gameObject.AddComponent<ContactProbe>();
        var ball = Ball("Ball", new Vector2(0f, 2f), radius: 0.1f);
        var ballProbe = ball.AddComponent<ContactProbe>();
        Collider2D? seen = null;
        // Keeps the collider handed to the hook itself, so that identity and tag can be checked
        // and not just the name the probe writes down.
        ballProbe.onTriggerEnter = other => seen = other;

        // The ball touches the area while its centre is between y = 0.6 and -0.6. It crosses that
        // in about 0.19 s, some nine steps, enough for the stays counted below.
        s.Run(2f);
        Assert.Equal(new[] { "TriggerEnter(Foam)", "TriggerStay(Foam)", "TriggerExit(Foam)" }, ballProbe.Shape());
        Assert.Equal(new[] { "TriggerEnter(Ball)", "TriggerStay(Ball)", "TriggerExit(Ball)" }, areaProbe.Shape());
        Assert.Same(area, seen);
        Assert.True(seen!.CompareTag("Foam"));

        // Stays come once per physics step, on consecutive steps, none on the entry step.
        var stamps = ballProbe.events.Select(e => float.Parse(e[(e.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The list holds the enter and the exit as well, so an even gap of 0.02 also shows that
        // the first stay follows the enter by one step and the exit follows the last stay by one.
        for (int i = 1; i < stamps.Count; i++) Assert.Equal(0.02f, stamps[i] - stamps[i - 1], 0.001f);
        Assert.True(ballProbe.Of("TriggerStay").Count > 3);
        // The ball passed through: a trigger pushes nothing.
        Assert.True(ball.transform.position.Y < -2f);
    }

    [Fact]
    public void A_listener_added_or_removed_during_a_contact_hears_the_stays_from_the_next_step_on_and_then_no_more()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var area = Box("Area", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var ball = Ball("Ball", Vector2.Zero, radius: 0.1f);
        s.NextStep();
        s.NextStep(); // staying, heard by nobody

        // A listener that joins during a contact gets stays from then on, and no enter made up for
        // it afterwards.
        var late = ball.AddComponent<ContactProbe>(); // on the body's object
        var onArea = area.gameObject.AddComponent<ContactProbe>();
        s.NextStep();
        Assert.Equal(new[] { "TriggerStay(Area)" }, late.Shape());
        Assert.Equal(new[] { "TriggerStay(Ball)" }, onArea.Shape());

        SceneEntity.DestroyImmediate(late);
        // The destroyed probe's list can still be read and must hold just the one stay, while the
        // area's own probe gains one for each of the two steps.
        int heard = onArea.events.Count;
        s.NextStep();
        s.NextStep();
        Assert.Single(late.events);
        Assert.Equal(heard + 2, onArea.events.Count);
    }

    /// <summary>
    /// Ways for the visitor to vanish from inside the area without moving out. Endings picks up a
    /// new value by itself, but the switch in the test needs a case for it, or nothing ends the
    /// contact and the test fails.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyColliderNow }

    /// <summary>
    /// Pairs two body types with the four endings, eight cases in all. Static is left out because
    /// the area is static too, and two statics make no contact.
    /// </summary>
    public static TheoryData<RigidbodyType2D, Ending> Endings()
    {
        var d = new TheoryData<RigidbodyType2D, Ending>();
        foreach (var t in new[] { RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic })
            foreach (var e in Enum.GetValues<Ending>()) d.Add(t, e);
        return d;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_contact_ends_with_one_exit_when_the_visitor_is_switched_off_or_destroyed(RigidbodyType2D type, Ending ending)
    {
        using var s = new PhysicsScene();
        var area = Box("Area", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var probe = area.gameObject.AddComponent<ContactProbe>();
        var visitor = Ball("Visitor", Vector2.Zero, type: type);
        // Without gravity the dynamic visitor stays inside the area, so that the exit can come
        // from the ending alone.
        visitor.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        s.Run(0.2f);
        Assert.Equal(new[] { "TriggerEnter(Visitor)", "TriggerStay(Visitor)" }, probe.Shape());
        Assert.True(area.IsTouching(visitor.GetComponent<Collider2D>()!));

        switch (ending)
        {
            case Ending.DisableCollider: visitor.GetComponent<CircleCollider2D>()!.enabled = false; break;
            case Ending.DeactivateObject: visitor.SetActive(false); break;
            case Ending.DestroyObject: SceneEntity.Destroy(visitor); break;
            case Ending.DestroyColliderNow: SceneEntity.DestroyImmediate(visitor.GetComponent<CircleCollider2D>()); break;
        }
        // This covers several steps, not one: Shape folds stays but not exits, so an exit reported
        // twice would appear in the list.
        s.Run(0.2f);
        Assert.Equal(new[] { "TriggerEnter(Visitor)", "TriggerStay(Visitor)", "TriggerExit(Visitor)" }, probe.Shape());
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_meets_static_triggers_and_two_statics_never_meet()
    {
        using var s = new PhysicsScene();
        var area = Box("Area", new Vector2(3f, 0f), Vector2.One, trigger: true);
        var probe = area.gameObject.AddComponent<ContactProbe>();
        var bubble = Ball("Bubble", Vector2.Zero, radius: 0.1f, type: RigidbodyType2D.Kinematic);
        Box("Wall", new Vector2(3f, 0f), new Vector2(0.2f, 0.2f)); // static in static: no contact

        // Sixty moves of 0.1 carry the bubble from 0 to 6. With its radius it overlaps the area
        // from about x = 2.4 to 3.6, some twelve frames. The wall lies inside the area throughout,
        // yet must not appear in the list.
        for (int i = 0; i < 60; i++) { bubble.transform.position += new Vector3(0.1f, 0f, 0f); s.Frame(); }
        Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)", "TriggerExit(Bubble)" }, probe.Shape());
    }

    /// <summary>
    /// What is done to a pair at rest. Each value except None needs a case in the switch, and each
    /// one to be tested needs its own InlineData row. None is the control: nothing changes and the
    /// stays go on.
    /// </summary>
    public enum StillChange { None, MoveArea, TurnAreaSolid, DisableArea, ShiftAreaOffset, MoveBubbleByVelocity, MoveBubbleByCode }

    [Theory]
    [InlineData(StillChange.None, true)]
    [InlineData(StillChange.MoveArea, false)]
    [InlineData(StillChange.TurnAreaSolid, false)]
    [InlineData(StillChange.DisableArea, false)]
    [InlineData(StillChange.ShiftAreaOffset, false)]
    [InlineData(StillChange.MoveBubbleByVelocity, false)]
    [InlineData(StillChange.MoveBubbleByCode, false)]
    public void A_still_kinematic_body_in_a_trigger_stays_every_step_until_something_changes(StillChange change, bool stillInside)
    {
        using var s = new PhysicsScene();
        var area = Box("Area", Vector2.Zero, Vector2.One, trigger: true);
        var probe = area.gameObject.AddComponent<ContactProbe>();
        var bubble = Ball("Bubble", Vector2.Zero, radius: 0.1f, type: RigidbodyType2D.Kinematic);
        // The bubble starts inside, so the first of these steps gives the enter and the other four
        // a stay each.
        for (int i = 0; i < 5; i++) s.NextStep();
        Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)" }, probe.Shape());
        Assert.Equal(4, probe.Of("TriggerStay").Count); // one for each step after the first

        switch (change)
        {
            case StillChange.MoveArea: area.transform.position = new Vector3(5f, 0f, 0f); break;
            // The expected list ends with the trigger exit: a still kinematic body and a static
            // solid box do not begin a collision.
            case StillChange.TurnAreaSolid: area.isTrigger = false; break;
            case StillChange.DisableArea: area.enabled = false; break;
            // The object stays where it is and just the shape moves away, so watching the
            // transform alone would miss this change.
            case StillChange.ShiftAreaOffset: area.offset = new Vector2(5f, 0f); break;
            // At 100 units per second one step covers 2 units, more than the 0.6 at which bubble
            // and area part, so the contact ends at once.
            case StillChange.MoveBubbleByVelocity: bubble.GetComponent<Rigidbody2D>()!.velocity = new Vector2(100f, 0f); break;
            case StillChange.MoveBubbleByCode: bubble.transform.position = new Vector3(0f, 5f, 0f); break;
        }
        for (int i = 0; i < 5; i++) s.NextStep();
        if (stillInside)
        {
            Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)" }, probe.Shape());
            // Four stays from before plus one for each of the five further steps.
            Assert.Equal(9, probe.Of("TriggerStay").Count);
        }
        else Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)", "TriggerExit(Bubble)" }, probe.Shape());
    }

    /// <summary>
    /// Contacts of resting kinematic bodies must go on being reported while another body comes and
    /// goes. The area is tried both as a static and as a kinematic body, since in the second case
    /// neither side of a pair is static.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void Still_kinematic_visitors_keep_staying_while_a_moving_one_passes_through(RigidbodyType2D areaType)
    {
        using var s = new PhysicsScene();
        // Made before and after the area, so that kinematic pairs are seen from either side.
        var before = Ball("Before", new Vector2(-0.3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        var areaGo = new GameObject("Area");
        areaGo.AddComponent<Rigidbody2D>().bodyType = areaType;
        var area = areaGo.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        var probe = areaGo.AddComponent<ContactProbe>();
        var after = Ball("After", new Vector2(0.3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        var mover = Ball("Mover", new Vector2(-3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5f, 0f);
        // Sixty steps are 1.2 s, in which the mover goes from x = -3 to 3, right through the area
        // and past both still visitors.
        for (int i = 0; i < 60; i++) s.NextStep();

        // Matching the name with its brackets keeps to the collider an event is about, whatever
        // the hook is called.
        List<string> Seen(string name) => probe.events.Where(e => e.Contains("(" + name + ")", StringComparison.Ordinal)).ToList();
        foreach (var still in new[] { before, after })
        {
            var seen = Seen(still.name);
            Assert.Equal("TriggerEnter(" + still.name + ")", seen[0][..seen[0].IndexOf('@')]);
            // Sixty steps less the one that gave the enter. A stay missed while the mover passes
            // would lower the count.
            Assert.Equal(59, seen.Count(e => e.StartsWith("TriggerStay(", StringComparison.Ordinal)));
            Assert.DoesNotContain(seen, e => e.StartsWith("TriggerExit(", StringComparison.Ordinal));
        }
        // Distinct hides repeats, so the count of exits below is what shows that the mover left
        // once and that no still visitor left at all.
        var moved = Seen("Mover").Select(e => e[..e.IndexOf('@')]).Distinct().ToList();
        Assert.Equal(new[] { "TriggerEnter(Mover)", "TriggerStay(Mover)", "TriggerExit(Mover)" }, moved);
        Assert.Equal(1, probe.events.Count(e => e.StartsWith("TriggerExit(", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The trigger contact has to be closed with its exit before the same pair starts again as a
    /// collision; the two kinds of hook must not mix or overlap.
    /// </summary>
    [Fact]
    public void Switching_a_trigger_to_solid_restarts_its_contacts_as_collisions()
    {
        using var s = new PhysicsScene();
        var floor = Box("Floor", Vector2.Zero, new Vector2(4f, 1f), trigger: true);
        // The lowest point of the ball is at 0.35, already inside the floor, whose top is at 0.5.
        // So the trigger contact starts without a fall, and turning solid finds the two
        // overlapping.
        var ball = Ball("Ball", new Vector2(0f, 0.6f), radius: 0.25f);
        var probe = ball.AddComponent<ContactProbe>();
        s.NextStep();
        s.NextStep();
        floor.isTrigger = false;
        s.Run(1f);
        Assert.Equal(new[] { "TriggerEnter(Floor)", "TriggerStay(Floor)", "TriggerExit(Floor)", "CollisionEnter(Floor)", "CollisionStay(Floor)" },
            probe.Shape());
    }

    /// <summary>Makes a body on entry and destroys the visitor, as a spawner or a pool would.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Holds the body made last: the test sends in two visitors, so the second enter replaces
        /// what the first one stored.
        /// </summary>
        public GameObject? made;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // At x = 5 the new ball is outside the area, which ends at x = 2, so it does not set
            // off this hook again.
            made = Ball("Made", new Vector2(5f, 0f));
            SceneEntity.DestroyImmediate(other.gameObject);
        }
    }

    [Fact]
    public void Hooks_may_create_and_destroy_bodies()
    {
        using var s = new PhysicsScene();
        using var log = Log.Capture();
        var area = Box("Area", Vector2.Zero, new Vector2(4f, 1f), trigger: true);
        var spawner = area.gameObject.AddComponent<Spawner>();
        // The probe shares the object with the spawner and must hear each enter, although the
        // spawner destroys the visitor during that same event.
        var probe = area.gameObject.AddComponent<ContactProbe>();
        Ball("A", new Vector2(-1f, 0f), radius: 0.1f).GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        Ball("B", new Vector2(1f, 0f), radius: 0.1f).GetComponent<Rigidbody2D>()!.gravityScale = 0f;

        s.Run(0.5f);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(spawner.made);
        Assert.True(spawner.made!.transform.position.Y < -0.5f, "the new body falls");
        Assert.Equal(2, probe.Of("TriggerEnter").Count);
        Assert.Equal(2, probe.Of("TriggerExit").Count);
        // Each visitor is gone before a step in which it could stay, yet its exit is still
        // reported.
        Assert.Empty(probe.Of("TriggerStay"));
    }
}

/// <summary>
/// Checks that an object can be switched off, changed and switched on again without bringing back
/// old motion, place or shape.
/// </summary>
public class SwitchingTests
{
    [Fact]
    public void An_object_switched_off_and_on_comes_back_as_it_is_now_and_its_old_body_serves_the_next_collider_cleanly()
    {
        using var s = new PhysicsScene();
        Box("Ground", Vector2.Zero, new Vector2(10f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 3f));
        s.Run(0.3f);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.velocity.Y < -1f);

        // Off in mid-fall; the shelf made now is handed the body the ball gave back.
        ball.SetActive(false);
        var shelf = Box("Shelf", new Vector2(3f, 2f), new Vector2(1f, 0.2f));
        var rider = Ball("Rider", new Vector2(3f, 2.5f), radius: 0.1f);
        // Radius and position are changed while the ball is inactive, so they have to be taken up
        // when it comes back on.
        ball.GetComponent<CircleCollider2D>()!.radius = 0.5f;
        ball.transform.position = new Vector3(0f, 3f, 0f);
        s.Run(1f);
        // Compared exactly: if the reused body kept the ball's falling speed, or its dynamic type,
        // the shelf would have drifted.
        Assert.Equal(new Vector3(3f, 2f, 0f), shelf.transform.position);
        Assert.Equal(2.2f, rider.transform.position.Y, 0.02f); // shelf top 2.1 + radius 0.1

        ball.SetActive(true);
        // From y = 3 down to 1 takes about 0.64 s, which leaves the rest of the time to settle.
        s.Run(1.5f);
        Assert.Equal(1f, ball.transform.position.Y, 0.02f); // ground top 0.5 + the new radius
    }

    [Fact]
    public void A_pooled_ball_back_at_another_scale_and_growing_keeps_a_shape_of_its_present_size()
    {
        // Pooled bubbles come back small and grow: the kept engine shape must follow every scale.
        using var s = new PhysicsScene();
        var ball = Ball("Bubble", new Vector2(0f, 0f), radius: 0.5f);
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        s.NextStep();
        ball.SetActive(false);
        // Scaled while switched off, the radius becomes 0.5 * 0.2 = 0.1. The points 0.09 and 0.2
        // then lie inside the present shape and outside it, though both are inside the old one.
        ball.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        ball.SetActive(true);
        s.NextStep();
        var circle = ball.GetComponent<CircleCollider2D>();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0.09f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.2f, 0f)));

        // This time the object is active: the radius grows to 0.5 * 2 = 1, tested just inside at
        // 0.9 and just outside at 1.1.
        ball.transform.localScale = new Vector3(2f, 2f, 1f);
        s.NextStep();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(0.9f, 0f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.1f, 0f)));
    }
}

public class LayerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_matrix_decides_whether_bodies_meet(bool ignore)
    {
        using var s = new PhysicsScene();
        // A name's place in the array is its layer number, so InGame is 7 and BoundTop is 8. The
        // null leaves layer 3 without a name.
        LayerMask.SetLayerNames(new[] { "Default", "TransparentFX", "Ignore Raycast", null, "Water", "UI", "Mask", "InGame", "BoundTop" });
        int topping = LayerMask.NameToLayer("InGame"), bound = LayerMask.NameToLayer("BoundTop");
        Physics2D.IgnoreLayerCollision(topping, bound, ignore);
        // Asked with the layers the other way round, because the matrix holds one answer for a
        // pair in either order.
        Assert.Equal(ignore, Physics2D.GetIgnoreLayerCollision(bound, topping));

        var floor = Box("Floor", Vector2.Zero, new Vector2(4f, 1f), layer: bound);
        var ball = Ball("Ball", new Vector2(0f, 2f));
        ball.layer = topping;
        var probe = floor.gameObject.AddComponent<ContactProbe>();
        s.Run(1.5f);
        // If the layers meet, the ball rests at 0.75 with one enter on the floor. If they are
        // ignored, it falls through and is far below zero by now.
        Assert.Equal(ignore, ball.transform.position.Y < 0f);
        Assert.Equal(!ignore, probe.Of("CollisionEnter").Count == 1);
    }

    [Fact]
    public void Changing_the_matrix_or_a_layer_at_run_time_takes_effect_at_the_next_step()
    {
        using var s = new PhysicsScene();
        Box("Floor", Vector2.Zero, new Vector2(4f, 1f), layer: 8);
        var ball = Ball("Ball", new Vector2(0f, 0.75f));
        ball.layer = 9;
        s.Run(0.5f);
        Assert.Equal(0.75f, ball.transform.position.Y, 0.02f);

        // Just the pair 8 and 10 is switched off. The ball is still on layer 9 here and goes on
        // resting until the next line moves it to 10.
        Physics2D.IgnoreLayerCollision(8, 10);
        ball.layer = 10;
        // The ball already touches the floor, so the standing contact has to be dropped as well,
        // not merely new ones refused. It then falls about 1.2 units from 0.75.
        s.Run(0.5f);
        Assert.True(ball.transform.position.Y < 0f);
    }

    [Fact]
    public void Layer_names_come_from_a_table_the_game_sets()
    {
        using var s = new PhysicsScene();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Foam"));

        LayerMask.SetLayerName(8, "Foam");
        Assert.Equal(8, LayerMask.NameToLayer("Foam"));
        Assert.Equal("Foam", LayerMask.LayerToName(8));
        // A name that is not in the table adds no bit: Foam gives 256 and UI gives 32, so the mask
        // is 288.
        Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("Foam", "UI", "Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // The matrix does not take layer 31: using it throws and is not quietly ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(31, 0));

        // Another game starts from the defaults.
        using var other = new PhysicsScene();
        // Layer names and physics settings belong to a game. The static classes now read those of
        // the second scene, although the first is still open.
        Assert.Equal(-1, LayerMask.NameToLayer("Foam"));
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.gravity);
    }
}

public class HingeTests
{
    /// <summary>
    /// One second at the motor speed gives the expected angle in degrees. With limits, the wheel
    /// gets to 45 after half a second and is held there.
    /// </summary>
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
        // No connected body is set, so the hinge pins the wheel to a fixed point of the world, at
        // the wheel's own position.
        var hinge = wheel.AddComponent<HingeJoint2D>();
        hinge.useMotor = true;
        // The second value is the most torque the motor may use. It is large for this wheel, so
        // the wheel gets up to speed almost at once and the angle is close to speed times time.
        hinge.motor = new JointMotor2D(speed, 10000f);
        if (limited) { hinge.useLimits = true; hinge.limits = new JointAngleLimits2D(-45f, 45f); }

        s.Run(1f);
        var rb = wheel.GetComponent<Rigidbody2D>()!;
        Assert.Equal(expectedAfterOneSecond, rb.rotation, 2.5f); // not wrapped: turns add up
        Assert.Equal(expectedAfterOneSecond, MathUtil.DeltaAngle(0f, wheel.transform.eulerAngles.Z), 2.5f);
        // Held at its pivot against gravity.
        Assert.Equal(1f, wheel.transform.position.X, 0.01f);
        Assert.Equal(2f, wheel.transform.position.Y, 0.01f);
        // Left out for the limited case, where the wheel is stopped against its limit and no
        // longer turns at the motor speed.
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
        // The pin sits at the target, 2 units from the ring's centre. The ring's body has to carry
        // that point round with it, though the target lies outside the ring's own shape.
        var pin = target.AddComponent<HingeJoint2D>();
        pin.connectedBody = ringBody;

        s.Run(1f);
        // A quarter turn about the origin carries the target from (2, 0) to about (0, 2).
        Assert.Equal(0f, target.transform.position.X, 0.1f);
        Assert.Equal(2f, target.transform.position.Y, 0.1f);

        // Replacing the motor while the joint is running must reach the live joint. The same speed
        // backwards for the same time returns the target to its start.
        ringHinge.motor = new JointMotor2D(-90f, 1e6f);
        s.Run(1f);
        Assert.Equal(2f, target.transform.position.X, 0.1f);
        Assert.Equal(0f, target.transform.position.Y, 0.1f);
    }
}

public class BuoyancyTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.25f, true)]
    [InlineData(2f, false)]
    public void A_body_lighter_than_the_fluid_floats_at_the_surface_and_a_heavier_one_sinks(float bodyDensity, bool floats)
    {
        using var s = new PhysicsScene();
        Box("Bottom", new Vector2(0f, -5.5f), new Vector2(10f, 1f));
        var fluid = Box("Fluid", new Vector2(0f, -2.5f), new Vector2(10f, 5f), trigger: true);
        // Hands the fluid's trigger shape to the effector; the box itself pushes nothing.
        fluid.usedByEffector = true;
        var effector = fluid.gameObject.AddComponent<BuoyancyEffector2D>();
        effector.surfaceLevel = 2.5f; // the top of the box, at y = 0
        effector.density = 1f;
        effector.linearDrag = 4f; // settle rather than bob

        const float side = 0.5f;
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(0f, 1f, 0f);
        var rb = cube.AddComponent<Rigidbody2D>();
        // Mass is density times area, for example 0.5 * 0.25 = 0.125, so that the body has the
        // density named in the test data.
        rb.mass = bodyDensity * side * side;
        // Kept upright, the cube has a submerged part that is a plain rectangle, which the formula
        // for the depth below relies on.
        rb.freezeRotation = true;
        cube.AddComponent<BoxCollider2D>().size = new Vector2(side, side);

        // Floating at density 0.5 puts the centre at 0, and at 0.25 it sits at 0.125. At density 2
        // the cube rests on the bottom, whose top is y = -5, so its centre is at -4.75.
        s.Run(8f);
        float y = cube.transform.position.Y;
        if (floats)
            // Archimedes: the submerged depth is density x side, so the centre sits side/2 - that above the surface.
            Assert.Equal(side / 2f - bodyDensity * side, y, 0.03f);
        else
            Assert.Equal(-5f + side / 2f, y, 0.03f);
    }

    [Fact]
    public void The_surface_turns_with_the_effector_and_its_layer_chooses_what_floats()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = new Vector2(-9.81f, 0f); // the glass lies on its side: down is -x
        var fluid = Box("Fluid", new Vector2(-2.5f, 0f), new Vector2(5f, 10f), trigger: true);
        fluid.transform.rotation = MathUtil.RotationZ(-90f); // its up is now +x
        // The size is in the object's own axes, which are now turned. So 10 by 5 covers x from -5
        // to 0 and y from -5 to 5, and a surface level of 2.5 along the turned up axis lies at x =
        // 0.
        fluid.size = new Vector2(10f, 5f);
        var effector = fluid.gameObject.AddComponent<BuoyancyEffector2D>();
        effector.surfaceLevel = 2.5f;
        effector.linearDrag = 4f;
        fluid.gameObject.layer = 4;

        // The ball's area is about 0.196, so a mass of 0.05 gives a density of about 0.25.
        var floating = Ball("Floating", new Vector2(-1f, 1f), radius: 0.25f, mass: 0.05f);
        var ignored = Ball("Ignored", new Vector2(-1f, -1f), radius: 0.25f, mass: 0.05f);
        ignored.layer = 6;
        // The effector keeps to the layer matrix: with the pair 4 and 6 switched off, the second
        // ball falls through the fluid as if it were not there.
        Physics2D.IgnoreLayerCollision(4, 6);

        s.Run(6f);
        Assert.InRange(floating.transform.position.X, 0f, 0.2f); // a quarter submerged: the centre just above
        Assert.True(ignored.transform.position.X < -5f);
    }

    [Fact]
    public void The_fluid_finds_round_bodies_exactly_where_the_engine_sees_them_touch_its_outline()
    {
        // A turned, off-centre hexagon and circles of several sizes scattered over and around its outline,
        // many within a hair of an edge or corner: the quick test must agree with the engine's manifold.
        var outline = new nkast.Aether.Physics2D.Common.Vertices();
        // Only x is stretched, and only at odd corners: corner 0 is (1, 0) and corner 3 is (-1.3,
        // 0). The hexagon is lopsided but still convex, as the polygon shape requires.
        for (int i = 0; i < 6; i++)
            outline.Add(new(MathF.Cos(i * MathF.PI / 3f) * (1f + 0.3f * (i % 2)), MathF.Sin(i * MathF.PI / 3f)));
        var polygon = new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(outline, 1f);
        var xa = new nkast.Aether.Physics2D.Common.Transform(new(0.4f, -0.2f), 0.7f);
        // The fixed seed gives the same circles on each run, so a failure can be repeated.
        var rng = new Random(7);
        int touching = 0;
        for (int n = 0; n < 20000; n++)
        {
            float radius = 0.05f + (float)rng.NextDouble() * 0.5f;
            var circle = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(radius, 1f);
            nkast.Aether.Physics2D.Common.Vector2 at;
            // Even rounds scatter centres evenly over a 4 by 3.6 field around the polygon's
            // position (0.4, -0.2). These give the plain hits and misses.
            if (n % 2 == 0) at = new((float)rng.NextDouble() * 4f - 1.6f, (float)rng.NextDouble() * 3.6f - 2f);
            else
            {
                // On the edge of touching: a point of the outline (corners included), pushed out by the summed
                // radii give or take a ten-thousandth.
                int k = rng.Next(6);
                var a = outline[k];
                // Wraps from corner 5 back to 0. Normals[k] is read below as the normal of this
                // edge, so the shape must keep the corners in the order of the outline.
                var b = outline[(k + 1) % 6];
                // One time in four t is exactly 0, which puts the point on corner a itself, where
                // the nearest feature is a corner and not an edge.
                float t = rng.Next(4) == 0 ? 0f : (float)rng.NextDouble();
                var edge = a + (b - a) * t;
                // A corner has no single normal, so the circle is pushed outwards along the line
                // from the polygon's origin through the corner.
                var dir = t == 0f ? a : polygon.Normals[k];
                dir.Normalize();
                float push = radius + polygon.Radius + ((float)rng.NextDouble() - 0.5f) * 2e-4f;
                // Edge and direction are in the polygon's own frame; the transform takes the
                // centre into the world, where both tests expect it.
                at = nkast.Aether.Physics2D.Common.Transform.Multiply(edge + dir * push, ref xa);
            }
            var xb = new nkast.Aether.Physics2D.Common.Transform(at, 0f);
            var m = new nkast.Aether.Physics2D.Collision.Manifold();
            // The engine's own answer is the reference: a manifold with at least one point means
            // that the two touch.
            nkast.Aether.Physics2D.Collision.Collision.CollidePolygonAndCircle(ref m, polygon, ref xa, circle, ref xb);
            bool engine = m.PointCount > 0;
            // The quick test gets the plain circle radius and the centre in world space, so it has
            // to allow for the polygon's skin radius itself to agree within a ten-thousandth.
            Assert.Equal(engine, PhysicsWorld.PolygonTouchesCircle(polygon, ref xa, circle.Radius, nkast.Aether.Physics2D.Common.Transform.Multiply(circle.Position, ref xb)));
            if (engine) touching++;
        }
        Assert.InRange(touching, 5000, 15000); // both outcomes well covered
    }
}

public class QueryTests
{
    [Fact]
    public void A_ray_finds_the_nearest_collider_on_the_asked_layers()
    {
        using var s = new PhysicsScene();
        Box("Near", new Vector2(2f, 0f), Vector2.One, layer: 8);
        Box("Far", new Vector2(5f, 0f), Vector2.One);
        // Near spans x from 1.5 to 2.5, so the ray meets its left side at 1.5, with a normal
        // facing back along the ray.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal("Near", hit.collider!.name);
        Assert.Equal(1.5f, hit.distance, 0.01f);
        Assert.Equal(-1f, hit.normal.X, 0.01f);

        // The last argument is a bit mask: 1 is layer 0 alone, so the ray passes through Near on
        // layer 8 and finds Far behind it.
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, 1).collider!.name);
        // A ray of length 1 ends short of the nearest side at 1.5. A miss is returned as a hit
        // that counts as false.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }
}
