/*
 * Checks the contact hooks: enter once, stay once per later step, exit once, for triggers and
 * collisions, and to listeners on both objects. ContactProbe records the hooks with their step
 * times. Shape gives their order with runs of stays folded, and Of counts one kind. Most tests
 * step a scene to set up a contact, change one thing, such as a collider, a body, a listener or a
 * position, and step again to see which hooks follow. Gravity is switched off wherever a dynamic
 * body has to stay in place.
 */
using System.Numerics;
using static Tiltini.Tests.Physics.PhysicsScene;

namespace Tiltini.Tests.Physics;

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
        // Keeps the collider passed to the hook, to show that it is the area's own and not the
        // ball's.
        ballProbe.onTriggerEnter = other => seen = other;

        s.Run(2f);
        Assert.Equal(new[] { "TriggerEnter(Foam)", "TriggerStay(Foam)", "TriggerExit(Foam)" }, ballProbe.Shape());
        Assert.Equal(new[] { "TriggerEnter(Ball)", "TriggerStay(Ball)", "TriggerExit(Ball)" }, areaProbe.Shape());
        Assert.Same(area, seen);
        Assert.True(seen!.CompareTag("Foam"));

        // Stays come once per physics step, on consecutive steps, none on the entry step.
        var stamps = ballProbe.events.Select(e => float.Parse(e[(e.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The enter and exit stamps are in the list too, so the first stay follows the enter by
        // one step and the exit follows the last stay by one step.
        for (int i = 1; i < stamps.Count; i++) Assert.Equal(0.02f, stamps[i] - stamps[i - 1], 0.001f);
        // The ball overlaps the area from y = 0.6 to -0.6, which takes about 0.19 s at its falling
        // speed, or some nine steps.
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

        var late = ball.AddComponent<ContactProbe>(); // on the body's object
        var onArea = area.gameObject.AddComponent<ContactProbe>();
        s.NextStep();
        // The late listener hears a stay and no enter, because the contact began before it was
        // added.
        Assert.Equal(new[] { "TriggerStay(Area)" }, late.Shape());
        Assert.Equal(new[] { "TriggerStay(Ball)" }, onArea.Shape());

        SceneEntity.DestroyImmediate(late);
        int heard = onArea.events.Count;
        s.NextStep();
        s.NextStep();
        // The list can still be read after the probe is destroyed, and holds only the one stay
        // from before.
        Assert.Single(late.events);
        Assert.Equal(heard + 2, onArea.events.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_contact_that_ends_and_starts_again_within_a_few_steps_reports_each_touch_and_ends_with_its_collider(bool trigger)
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var area = Box("Area", Vector2.Zero, new Vector2(2f, 2f), trigger: trigger);
        // The area's top is at 1 and the ball's lowest point at 0.95, so they overlap by 0.05.
        var ball = Ball("Ball", new Vector2(0f, 1.05f), radius: 0.1f);
        var probe = ball.AddComponent<ContactProbe>();
        string hook = trigger ? "Trigger" : "Collision";
        // In, out, in and out again, a step each: shorter than the pair is kept after it stops.
        var heights = new[] { 1.05f, 3f, 1.05f, 3f };
        var expected = new List<string>();
        foreach (float y in heights)
        {
            // Set anew on each pass, so any push from the solid area in the collision case does
            // not add up.
            ball.transform.position = new Vector3(0f, y, 0f);
            s.NextStep();
            // Each state lasts one step, so no stay is expected between an enter and its exit.
            expected.Add(y < 2f ? $"{hook}Enter(Area)" : $"{hook}Exit(Area)");
            Assert.Equal(y < 2f, area.IsTouching(ball.GetComponent<CircleCollider2D>()!));
        }
        Assert.Equal(expected, probe.Shape());

        // The area goes while the pair is quiet: nothing more is heard of it, and nothing breaks.
        SceneEntity.DestroyImmediate(area.gameObject);
        // Back to where the area was: a pair that outlived its collider would report an enter
        // here.
        ball.transform.position = new Vector3(0f, 1.05f, 0f);
        s.NextStep();
        s.NextStep();
        Assert.Equal(expected, probe.Shape());
    }

    /// <summary>
    /// The ways a visitor can leave without moving away. They differ in what is removed, the
    /// collider or the whole object, and in whether it is switched off or destroyed.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyColliderNow }

    public static TheoryData<RigidbodyType2D, Ending> Endings()
    {
        var d = new TheoryData<RigidbodyType2D, Ending>();
        // Two body types times four endings gives eight cases.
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
        // Keeps the dynamic visitor inside the area, so only the chosen ending can cause the exit.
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
        s.Run(0.2f);
        // Shape folds stays but not exits, so a second exit would show.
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

        // The bubble goes 6 units in steps of 0.1. It touches the area between x = 2.4 and 3.6,
        // about twelve frames, so it cannot jump over it.
        for (int i = 0; i < 60; i++) { bubble.transform.position += new Vector3(0.1f, 0f, 0f); s.Frame(); }
        // Had the wall met the area, its own enter would be in this list.
        Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)", "TriggerExit(Bubble)" }, probe.Shape());
    }

    [Fact]
    public void Many_kinematic_visitors_arriving_in_one_step_grow_the_pair_table_and_each_enters()
    {
        using var s = new PhysicsScene();
        using var log = Log.Capture();
        var area = Box("Area", Vector2.Zero, new Vector2(20f, 20f), trigger: true);
        var probe = area.gameObject.AddComponent<ContactProbe>();
        // More new pairs in one search than the table holds at first, so that it grows mid-search.
        const int n = 150;
        // Fifteen to a row and ten rows: x runs from -7 to 7 and y from -5 to 4, all inside the
        // area. At a spacing of 1, circles of radius 0.1 do not touch each other.
        for (int i = 0; i < n; i++) Ball("K" + i, new Vector2(i % 15 - 7f, i / 15 - 5f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        // The first step gives every ball its enter, and the second gives each one stay.
        s.NextStep();
        s.NextStep();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(n, probe.Of("TriggerEnter").Count);
        Assert.Equal(n, probe.Of("TriggerStay").Count);
    }

    /// <summary>
    /// What is changed after the contact has settled. None is the control case, where the stays
    /// must go on.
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
        for (int i = 0; i < 5; i++) s.NextStep();
        Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)" }, probe.Shape());
        Assert.Equal(4, probe.Of("TriggerStay").Count); // one for each step after the first

        switch (change)
        {
            case StillChange.MoveArea: area.transform.position = new Vector3(5f, 0f, 0f); break;
            // The exit is the last event: a static and a kinematic body do not collide, so no
            // collision enter follows.
            case StillChange.TurnAreaSolid: area.isTrigger = false; break;
            case StillChange.DisableArea: area.enabled = false; break;
            case StillChange.ShiftAreaOffset: area.offset = new Vector2(5f, 0f); break;
            // At 100 units per second one step covers 2 units, which takes the bubble out of the
            // area at once.
            case StillChange.MoveBubbleByVelocity: bubble.GetComponent<Rigidbody2D>()!.velocity = new Vector2(100f, 0f); break;
            case StillChange.MoveBubbleByCode: bubble.transform.position = new Vector3(0f, 5f, 0f); break;
        }
        for (int i = 0; i < 5; i++) s.NextStep();
        if (stillInside)
        {
            Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)" }, probe.Shape());
            // The four stays from before plus one for each of the five new steps.
            Assert.Equal(9, probe.Of("TriggerStay").Count);
        }
        else Assert.Equal(new[] { "TriggerEnter(Bubble)", "TriggerStay(Bubble)", "TriggerExit(Bubble)" }, probe.Shape());
    }

    [Theory]
    [InlineData(RigidbodyType2D.Static)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void Still_kinematic_visitors_keep_staying_while_a_moving_one_passes_through(RigidbodyType2D areaType)
    {
        using var s = new PhysicsScene();
        // Made before and after the area, so that kinematic pairs are seen from either side.
        var before = Ball("Before", new Vector2(-0.3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        var areaGo = new GameObject("Area");
        // The area gets a body of its own here, so the same test can run with a static and a
        // kinematic one.
        areaGo.AddComponent<Rigidbody2D>().bodyType = areaType;
        var area = areaGo.AddComponent<BoxCollider2D>();
        area.isTrigger = true;
        var probe = areaGo.AddComponent<ContactProbe>();
        var after = Ball("After", new Vector2(0.3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        var mover = Ball("Mover", new Vector2(-3f, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        // From x = -3 at 5 units per second, 60 steps or 1.2 s take the mover to about x = 3,
        // right across the area.
        mover.GetComponent<Rigidbody2D>()!.velocity = new Vector2(5f, 0f);
        for (int i = 0; i < 60; i++) s.NextStep();

        // The brackets are part of the search, so a name matches only as the whole argument of a
        // hook.
        List<string> Seen(string name) => probe.events.Where(e => e.Contains("(" + name + ")", StringComparison.Ordinal)).ToList();
        foreach (var still in new[] { before, after })
        {
            var seen = Seen(still.name);
            Assert.Equal("TriggerEnter(" + still.name + ")", seen[0][..seen[0].IndexOf('@')]);
            // Sixty steps make one enter and 59 stays, so the passing mover must not cost the
            // still bodies a single one.
            Assert.Equal(59, seen.Count(e => e.StartsWith("TriggerStay(", StringComparison.Ordinal)));
            Assert.DoesNotContain(seen, e => e.StartsWith("TriggerExit(", StringComparison.Ordinal));
        }
        var moved = Seen("Mover").Select(e => e[..e.IndexOf('@')]).Distinct().ToList();
        Assert.Equal(new[] { "TriggerEnter(Mover)", "TriggerStay(Mover)", "TriggerExit(Mover)" }, moved);
        // Distinct above would hide a repeated exit, so the exits are counted here: only the
        // mover's is allowed.
        Assert.Equal(1, probe.events.Count(e => e.StartsWith("TriggerExit(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_collider_handed_to_another_body_is_heard_on_that_body_s_object_and_no_longer_on_the_old_one()
    {
        using var s = new PhysicsScene();
        Physics2D.gravity = Vector2.Zero;
        var area = Ball("Area", Vector2.Zero, radius: 1f);
        area.GetComponent<CircleCollider2D>()!.isTrigger = true;
        var parent = new GameObject("Parent");
        var parentProbe = parent.AddComponent<ContactProbe>();
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<CircleCollider2D>().radius = 0.1f;
        // Up to here the child's collider is a static shape, and its touches do not reach the
        // parent.
        s.NextStep();
        s.NextStep();
        Assert.Empty(parentProbe.events); // a collider with no body of its own: heard on its own object only

        // With this body on the parent, the child's collider becomes part of it, and the parent's
        // object starts to hear the contact.
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        s.NextStep();
        s.NextStep();
        Assert.Contains("TriggerStay(Area)", parentProbe.Shape());

        var childProbe = child.AddComponent<ContactProbe>();
        SceneEntity.DestroyImmediate(rb);
        // One step lets the change of body take effect before the parent's events are counted.
        s.NextStep();
        int heard = parentProbe.events.Count;
        s.NextStep();
        s.NextStep();
        Assert.Equal(heard, parentProbe.events.Count);
        // Its object still in the scene, the collider went on as a static shape, still touching the area.
        Assert.Equal(new[] { "TriggerStay(Area)" }, childProbe.Shape().Distinct());
        // One stay for each of the three steps since the body was destroyed, with no gap when the
        // collider changed hands.
        Assert.True(childProbe.events.Count >= 3);
    }

    [Fact]
    public void A_static_trigger_moved_by_code_every_frame_meets_each_still_kinematic_body_it_sweeps_over()
    {
        using var s = new PhysicsScene();
        // The foam following the surface while bubbles wait and one rises: the trigger has no body, and is
        // put a little further every frame over still kinematic bodies, one of them switched off for a while.
        var area = Box("Area", new Vector2(-3f, 0f), new Vector2(0.5f, 0.5f), trigger: true);
        var probe = area.gameObject.AddComponent<ContactProbe>();
        var still = new[] { -1.5f, 0f, 1.5f }.Select((x, i) => Ball("Still" + i, new Vector2(x, 0f), radius: 0.1f, type: RigidbodyType2D.Kinematic)).ToArray();
        var riser = Ball("Riser", new Vector2(0f, -3f), radius: 0.1f, type: RigidbodyType2D.Kinematic);
        // Over 120 frames the area moves from x = -3 to 3 and the riser from y = -3 to 3, so both
        // reach the origin around frame 60 and meet there.
        for (int i = 0; i < 120; i++)
        {
            area.transform.position += new Vector3(0.05f, 0f, 0f);
            riser.transform.position += new Vector3(0f, 0.05f, 0f);
            // The area is still near x = -2.5 when this body at x = 1.5 is switched off, and near
            // -2 when it returns, so it must be found again well before the area arrives.
            if (i == 10) still[2].GetComponent<Rigidbody2D>()!.simulated = false;
            if (i == 20) still[2].GetComponent<Rigidbody2D>()!.simulated = true;
            s.Frame();
        }
        Assert.True(area.transform.position.X > 2.5f);
        foreach (var name in still.Select(g => g.name).Append("Riser"))
        {
            var seen = probe.events.Where(e => e.Contains("(" + name + ")", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('@')]).ToList();
            Assert.Equal("TriggerEnter(" + name + ")", seen[0]);
            Assert.Equal("TriggerExit(" + name + ")", seen[^1]);
            // Between the first and last event there may be only stays: a contact that flickered
            // would put an exit and an enter in the middle.
            Assert.All(seen.Skip(1).SkipLast(1), e => Assert.Equal("TriggerStay(" + name + ")", e));
            // Contact lasts while the centres are within 0.25 + 0.1 on an axis, a span of 0.7 or
            // about 14 frames at 0.05 each.
            Assert.InRange(seen.Count, 3, 20);
        }
    }

    [Fact]
    public void Switching_a_trigger_to_solid_restarts_its_contacts_as_collisions()
    {
        using var s = new PhysicsScene();
        var floor = Box("Floor", Vector2.Zero, new Vector2(4f, 1f), trigger: true);
        // The ball's lowest point is at 0.35, inside the floor whose top is at 0.5, so the trigger
        // contact starts at the first step.
        var ball = Ball("Ball", new Vector2(0f, 0.6f), radius: 0.25f);
        var probe = ball.AddComponent<ContactProbe>();
        s.NextStep();
        s.NextStep();
        // The pair still overlaps, so the trigger contact has to be closed with an exit before the
        // collision begins.
        floor.isTrigger = false;
        s.Run(1f);
        Assert.Equal(new[] { "TriggerEnter(Floor)", "TriggerStay(Floor)", "TriggerExit(Floor)", "CollisionEnter(Floor)", "CollisionStay(Floor)" },
            probe.Shape());
    }

    /// <summary>Makes a body on entry and destroys the visitor, as a spawner or a pool would.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Holds the body made for the latest visitor; an earlier one is overwritten but stays in
        /// the scene.
        /// </summary>
        public GameObject? made;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // At x = 5 the new body lies outside the area, which ends at x = 2, so it does not set
            // off the hook again.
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
        var probe = area.gameObject.AddComponent<ContactProbe>();
        // Neither ball falls, and both overlap the area from the start, so they arrive in the same
        // step and one is destroyed while the other's contact is also being handled.
        Ball("A", new Vector2(-1f, 0f), radius: 0.1f).GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        Ball("B", new Vector2(1f, 0f), radius: 0.1f).GetComponent<Rigidbody2D>()!.gravityScale = 0f;

        s.Run(0.5f);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(spawner.made);
        Assert.True(spawner.made!.transform.position.Y < -0.5f, "the new body falls");
        // The probe shares the area's object with the spawner and still hears both enters, though
        // the spawner destroys each visitor inside that same hook.
        Assert.Equal(2, probe.Of("TriggerEnter").Count);
        Assert.Equal(2, probe.Of("TriggerExit").Count);
        // Destroyed on entry, no visitor lives to a second step, so each goes straight from enter
        // to exit.
        Assert.Empty(probe.Of("TriggerStay"));
    }
}
