/*
 * Pins down when the runtime calls the hooks of a component. Most tests put Probe components on
 * named objects, step a Headless host at 1/60 s per frame and compare its Trace, which holds
 * entries such as A.Awake in call order. A Probe's onUpdate lets a test act in the middle of a
 * frame. The trace keeps growing, so tests clear it just before the part they check.
 */
using System.Collections;

namespace Tiltini.Tests.RuntimeTests;

public class LifeCycleTests
{
    [Fact]
    public void A_scene_wakes_every_object_before_any_starts_and_starts_before_the_first_update()
    {
        using var h = new Headless();
        h.Load("S", _ =>
        {
            new GameObject("A").AddComponent<Probe>();
            var b = new GameObject("B");
            b.AddComponent<Probe>();
            GameObject.Create("C", b.transform).AddComponent<Probe>();
        });
        // Each object is enabled right after it wakes, before the next one wakes; Start waits for
        // the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, h.Trace);

        h.Trace.Clear();
        h.Step(); // 1/60 s: no fixed step is due yet
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start", "A.Update", "B.Update", "C.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, h.Trace);
        h.Trace.Clear();
        // Game time reaches 1/30 s, past the 0.02 s of one fixed step, so that step now runs ahead
        // of Update.
        h.Step();
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update" }, h.Trace.Take(4));
    }

    [Fact]
    public void An_object_made_during_a_frame_wakes_at_once_and_starts_at_the_next_frame()
    {
        using var h = new Headless();
        var maker = new GameObject("Maker").AddComponent<Probe>();
        h.Step();
        // The callback removes itself, so just one Late object is made.
        maker.onUpdate = () => { new GameObject("Late").AddComponent<Probe>(); maker.onUpdate = null; };
        h.Trace.Clear();
        h.Step();
        Assert.Contains("Late.Awake", h.Trace);
        Assert.DoesNotContain("Late.Start", h.Trace);
        Assert.DoesNotContain("Late.Update", h.Trace);

        h.Trace.Clear();
        h.Step();
        Assert.True(h.Trace.IndexOf("Late.Start") >= 0 && h.Trace.IndexOf("Late.Start") < h.Trace.IndexOf("Late.Update"));
    }

    /// <summary>
    /// Expected steps are frames / 60 * timeScale * 50: 60 frames at scale 2 are 2 s of game time,
    /// hence 100. The 3600-frame case would show a step lost or gained to rounding over a minute.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(2f, 60, 100)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(1f, 3600, 3000)]
    public void Fixed_steps_follow_game_time_at_a_fiftieth_of_a_second(float timeScale, int frames, int expected)
    {
        using var h = new Headless();
        h.Runtime.Clock.timeScale = timeScale;
        new GameObject("P").AddComponent<Probe>();
        h.Step(frames);
        Assert.Equal(expected, h.Only("FixedUpdate").Count);
    }

    [Fact]
    public void Destruction_disables_first_and_happens_at_the_end_of_the_frame()
    {
        using var h = new Headless();
        var victim = new GameObject("V").AddComponent<Probe>();
        var killer = new GameObject("K").AddComponent<Probe>();
        h.Step();
        // V was made before K, so it has already updated when K destroys it.
        killer.onUpdate = () => { SceneEntity.Destroy(victim.gameObject); killer.onUpdate = null; };
        h.Trace.Clear();
        // As the second frame, this one has a fixed step due, which the check below filters out.
        h.Step();
        // V still gets its late update this frame; it goes at the end.
        Assert.Equal(new[] { "V.Update", "K.Update", "V.LateUpdate", "K.LateUpdate", "V.OnDisable", "V.OnDestroy" },
            h.Trace.Where(e => !e.EndsWith("FixedUpdate")));
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.gameObject.IsAlive());
    }

    [Fact]
    public void Timed_destruction_waits_that_much_game_time()
    {
        using var h = new Headless();
        var p = new GameObject("P").AddComponent<Probe>();
        SceneEntity.Destroy(p.gameObject, 0.5f);
        // 29 frames are 0.483 s and 31 are 0.517 s. Frame 30 falls right on 0.5 s, where rounding
        // could decide, so it is not checked.
        h.Step(29);
        Assert.True(p.gameObject.IsAlive());
        h.Step(2);
        Assert.False(p.gameObject.IsAlive());
        Assert.Single(h.Only("OnDestroy"));
    }

    /// <summary>
    /// While its routine lives, ticks goes up by one per frame, so an unchanged count shows that
    /// the routine has stopped.
    /// </summary>
    private sealed class Looping : Component
    {
        public int ticks;
        public void Begin() => StartCoroutine(Loop());
        private IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_routines_and_reactivating_only_enables()
    {
        using var h = new Headless();
        var parent = new GameObject("Parent");
        parent.AddComponent<Probe>();
        var child = GameObject.Create("Child", parent.transform);
        child.AddComponent<Probe>();
        var loop = child.AddComponent<Looping>();
        h.Step();
        loop.Begin();
        h.Step(2);

        h.Trace.Clear();
        // The hooks run inside SetActive, parent first, so the trace is complete without a step.
        parent.SetActive(false);
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable" }, h.Trace);
        Assert.False(child.activeInHierarchy);
        int ticks = loop.ticks;
        h.Step(3);
        Assert.Equal(ticks, loop.ticks);
        Assert.DoesNotContain(h.Trace, e => e.EndsWith("Update"));

        h.Trace.Clear();
        parent.SetActive(true);
        h.Step();
        Assert.Equal(new[] { "Parent.OnEnable", "Child.OnEnable" }, h.Trace.Take(2));
        Assert.DoesNotContain(h.Trace, e => e.EndsWith("Awake") || e.EndsWith("Start"));
        Assert.Contains("Child.Update", h.Trace);
        // Enabling does not call Begin again, and nothing else here starts the loop.
        Assert.Equal(ticks, loop.ticks); // a stopped routine stays stopped
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_first_activated()
    {
        using var h = new Headless();
        GameObject hidden = null!;
        h.Load("S", _ =>
        {
            hidden = new GameObject("Hidden");
            hidden.AddComponent<Probe>();
            // Objects built inside Load do not wake until the building is done, so this comes
            // before Awake. Outside Load, Awake would already have run when the component was
            // added.
            hidden.SetActive(false);
        });
        h.Step(2);
        Assert.Empty(h.Trace);
        hidden.SetActive(true);
        Assert.Equal(new[] { "Hidden.Awake", "Hidden.OnEnable" }, h.Trace);
        h.Step();
        Assert.Equal("Hidden.Start", h.Trace[2]);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_until_it_is_enabled_again()
    {
        using var h = new Headless();
        var p = new GameObject("P").AddComponent<Probe>();
        h.Step();
        h.Trace.Clear();
        p.enabled = false;
        Assert.Equal(new[] { "P.OnDisable" }, h.Trace);
        h.Step(2);
        Assert.DoesNotContain("P.Update", h.Trace);
        p.enabled = true;
        h.Step();
        Assert.Contains("P.Update", h.Trace);
        Assert.DoesNotContain("P.Start", h.Trace);
    }

    /// <summary>
    /// Fails in each hook it overrides, to show that one failure does not keep the later hooks from
    /// being called.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("awake broke");
        protected internal override void Start() => throw new InvalidOperationException("start broke");
        protected internal override void Update() => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_other_components_carry_on()
    {
        using var h = new Headless();
        using var log = Log.Capture();
        h.Load("S", _ =>
        {
            // T is made first, so its failures come before P's turn in the same pass.
            new GameObject("T").AddComponent<Thrower>();
            new GameObject("P").AddComponent<Probe>();
        });
        h.Step(2);
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "P.Start" }, h.Trace.Take(3));
        Assert.Equal(2, h.Only("Update").Count);
        Assert.True(log.Contains(LogLevel.Error, "awake broke"));
        Assert.True(log.Contains(LogLevel.Error, "start broke"));
        // Two frames give two errors: a component that throws in Update is called again on the
        // next frame.
        Assert.Equal(2, log.Count(LogLevel.Error, "update broke"));
    }
}
