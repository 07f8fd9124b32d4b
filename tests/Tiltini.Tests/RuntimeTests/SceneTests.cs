/*
 * Checks how scenes are replaced, at once, at the next frame or asynchronously, and what survives
 * the change. Register gives each scene name a build callback that creates one probed root object,
 * so the trace shows which scene was torn down or woken. LoadSceneNow acts inside the call, while
 * the SceneLoader requests take effect only as frames are stepped.
 */
namespace Tiltini.Tests.RuntimeTests;

public class SceneTests
{
    private static void Register(Headless h, params string[] names)
    {
        foreach (var n in names)
            h.Runtime.Scenes.Register(n, _ => new GameObject(n + "Root").AddComponent<Probe>());
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_next_frame_and_persistent_objects_survive()
    {
        using var h = new Headless();
        Register(h, "One", "Two");
        h.Runtime.Scenes.LoadSceneNow("One");
        var keeper = new GameObject("Keeper");
        keeper.AddComponent<Probe>();
        SceneEntity.DontDestroyOnLoad(keeper);
        // Runs the first frame of "One", so that its Start is out of the way before the trace is
        // cleared.
        h.Step();

        h.Trace.Clear();
        // Only requests the load: until the next step the old scene stays active and no hook runs.
        SceneLoader.LoadScene("Two");
        Assert.Equal("One", SceneLoader.GetActiveScene().name);
        Assert.Empty(h.Trace);
        h.Step();
        Assert.Equal("Two", SceneLoader.GetActiveScene().name);
        // The old scene is disabled and destroyed before the new one wakes, and the new one
        // reaches Start in that same frame. Take(5) cuts off the frame's later hooks.
        Assert.Equal(new[] { "OneRoot.OnDisable", "OneRoot.OnDestroy", "TwoRoot.Awake", "TwoRoot.OnEnable", "TwoRoot.Start" },
            h.Trace.Where(e => e.StartsWith("OneRoot") || e.StartsWith("TwoRoot")).Take(5));
        Assert.Null(GameObject.Find("OneRoot"));
        Assert.True(keeper.IsAlive());
        Assert.Same(keeper, GameObject.Find("Keeper"));
        // "Keeper.O" covers OnEnable, OnDisable and OnDestroy, and "Keeper.A" covers Awake; the
        // kept object may still update.
        Assert.DoesNotContain(h.Trace, e => e.StartsWith("Keeper.O") || e.StartsWith("Keeper.A"));
    }

    [Fact]
    public void A_held_asynchronous_load_waits_at_nine_tenths_until_allowed()
    {
        using var h = new Headless();
        Register(h, "One", "Two");
        h.Runtime.Scenes.LoadSceneNow("One");
        var op = SceneLoader.LoadSceneAsync("Two");
        op.allowSceneActivation = false;
        int completed = 0;
        op.completed += _ => completed++;

        h.Step(20);
        Assert.Equal(0.9f, op.progress, 5);
        Assert.False(op.isDone);
        Assert.Equal("One", SceneLoader.GetActiveScene().name);

        op.allowSceneActivation = true;
        h.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Two", SceneLoader.GetActiveScene().name);
        // Extra frames show that the completed event is not raised again once the load is done.
        h.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_asynchronous_load_rises_in_progress_and_a_routine_can_wait_for_it()
    {
        using var h = new Headless();
        Register(h, "One", "Two");
        var op = SceneLoader.LoadSceneAsync("Two");
        var seen = new List<float>();
        // The limit of 20 frames keeps a stalled load from looping forever; the isDone check below
        // then fails.
        while (!op.isDone && seen.Count < 20) { seen.Add(op.progress); h.Step(); }
        Assert.True(op.isDone);
        // Comparing with the sorted list accepts equal neighbours, so progress may pause but must
        // not drop.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Two", SceneLoader.GetActiveScene().name);
    }

    [Fact]
    public void Time_since_the_scene_loaded_starts_again_at_each_load()
    {
        using var h = new Headless();
        Register(h, "One", "Two");
        h.Runtime.Scenes.LoadSceneNow("One");
        h.Step(60);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
        SceneLoader.LoadScene("Two");
        // The first of the 31 frames carries out the load and the remaining 30 make 0.5 s.
        // Time.time is not reset and counts all 91 frames.
        h.Step(31);
        Assert.Equal(0.5f, Time.timeSinceLevelLoad, 3);
        Assert.Equal(91 / 60f, Time.time, 3);
    }

    [Fact]
    public void An_unknown_scene_name_is_refused()
    {
        using var h = new Headless();
        // The exception comes from the call itself, before any frame is stepped.
        Assert.Throws<ArgumentException>(() => SceneLoader.LoadScene("Nowhere"));
        Assert.Throws<ArgumentException>(() => SceneLoader.LoadSceneAsync("Nowhere"));
    }
}
