/*
 * Checks when coroutines and named delayed calls run, stop and fail. Start builds a headless
 * runtime with one Runner and steps it to frame 1, and the iterators below write "label@frame"
 * into the Runner's steps. A test then steps a known number of frames and compares those entries.
 * The frame length is 1/60 s, so times in seconds translate directly into frame counts.
 */
using System.Collections;

namespace Tiltini.Tests.RuntimeTests;

public class RoutineTests
{
    /// <summary>Runs routines and records at which frame each step happened.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> steps = new();
        public Routine Run(IEnumerator e) => StartCoroutine(e);
        public void Note(string what) => steps.Add($"{what}@{Time.frameCount}");

        /// <summary>
        /// Counters for the two private methods below, which are reached only through their names
        /// as strings in Invoke and InvokeRepeating. Renaming a method means changing those strings
        /// too, or the call is logged as unknown.
        /// </summary>
        public int fired, repeated;
        private void Fire() => fired++;
        private void Repeat() => repeated++;
    }

    /// <summary>
    /// Hands ownership of the runtime to the caller, which must dispose it; the tests do so with a
    /// using declaration right after taking the pair apart.
    /// </summary>
    private static (Headless h, Runner r) Start()
    {
        var h = new Headless();
        var r = new GameObject("Runner").AddComponent<Runner>();
        h.Step(); // frame 1
        return (h, r);
    }

    /// <summary>
    /// The part before the yield runs inside StartCoroutine itself, so "begin" carries the frame in
    /// which the routine was started.
    /// </summary>
    private static IEnumerator Wait(Runner r, object wait, string label)
    {
        r.Note("begin");
        yield return wait;
        r.Note(label);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s of game time takes 30 frames at scale 1 and 60 at scale 0.5.
    /// The real-time wait ignores the scale, so it takes 30 frames even when game time stands
    /// still.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frames after the start frame until it resumes
        { "null", 1f, 1 },
        { "seconds 0.5", 1f, 30 },
        { "seconds 0.5", 0.5f, 60 },
        { "real 0.5", 0f, 30 },
        { "real 0.5", 2f, 30 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_at_the_right_frame(string wait, float scale, int frames)
    {
        var (h, r) = Start();
        using var _ = h;
        Time.timeScale = scale;
        object w = wait switch
        {
            "null" => null!,
            "seconds 0.5" => new WaitForSeconds(0.5f),
            _ => new WaitForSecondsRealtime(0.5f),
        };
        r.Run(Wait(r, w, "done"));
        // Stops one frame short to prove that the wait does not end early. For "null" this is
        // Step(0), so the check sees the state right after the start.
        h.Step(frames - 1);
        Assert.Equal(new[] { "begin@1" }, r.steps);
        h.Step();
        Assert.Equal(new[] { "begin@1", $"done@{1 + frames}" }, r.steps);
    }

    [Fact]
    public void Conditions_resume_on_the_frame_they_change_and_end_of_frame_comes_after_the_late_update()
    {
        var (h, r) = Start();
        using var _ = h;
        bool flag = false;
        r.Run(Wait(r, new WaitUntil(() => flag), "until"));
        r.Run(Wait(r, new WaitWhile(() => !flag), "while"));
        // Frames 2 to 4 pass with the flag unset, so only the two "begin" entries exist. The flag
        // then changes between frames, and both conditions see it in frame 5.
        h.Step(3);
        Assert.Equal(2, r.steps.Count);
        flag = true;
        h.Step();
        Assert.Equal(new[] { "begin@1", "begin@1", "until@5", "while@5" }, r.steps);

        var late = new GameObject("Late").AddComponent<Probe>();
        h.Step();
        // Cleared after the probe's first frame, so the trace ends with the hooks of the one frame
        // under test.
        h.Trace.Clear();
        r.Run(EndOfFrame(r, h.Trace));
        h.Step();
        Assert.Equal("Late.LateUpdate", h.Trace[^2]);
        Assert.Equal("end of frame", h.Trace[^1]);
    }

    private static IEnumerator EndOfFrame(Runner _, List<string> trace)
    {
        // Moves the routine into the next frame first, so the end-of-frame wait begins while a
        // frame is running and ends in that same frame, after LateUpdate.
        yield return null;
        yield return WaitForEndOfFrame.Instance;
        trace.Add("end of frame");
    }

    private static IEnumerator Inner(Runner r, string name)
    {
        r.Note(name + " in");
        yield return null;
        r.Note(name + " out");
    }

    /// <summary>
    /// Started in frame 1, the nested iterator ends in frame 2 and the outer routine goes straight
    /// on, so "routine in" is noted in frame 2 as well and "routine out" in frame 3.
    /// </summary>
    private static IEnumerator Outer(Runner r)
    {
        yield return Inner(r, "nested");              // a plain iterator runs inline
        yield return r.Run(Inner(r, "routine"));      // a routine is waited for
        r.Note("outer done");
    }

    [Fact]
    public void A_routine_waits_for_nested_iterators_and_other_routines()
    {
        var (h, r) = Start();
        using var _ = h;
        var outer = r.Run(Outer(r));
        h.Step(5);
        Assert.Equal(new[] { "nested in@1", "nested out@2", "routine in@2", "routine out@3" }, r.steps.Take(4));
        // Only the label is compared, so the exact frame in which the outer routine resumes after
        // the inner one is left open.
        Assert.StartsWith("outer done@", r.steps[4]);
        Assert.False(outer.IsRunning);
    }

    /// <summary>
    /// Notes once when started and once per frame after that, which makes the number of entries
    /// equal to the frames stepped plus one.
    /// </summary>
    private static IEnumerator Forever(Runner r, string name)
    {
        while (true) { r.Note(name); yield return null; }
    }

    [Fact]
    public void Stopping_one_routine_or_all_of_them()
    {
        var (h, r) = Start();
        using var _ = h;
        var a = r.Run(Forever(r, "a"));
        // Kept in a variable because StopCoroutine also accepts the iterator that was started, not
        // only the Routine handle used for "a".
        var bIter = Forever(r, "b");
        r.Run(bIter);
        r.Run(Forever(r, "c"));
        h.Step();
        r.StopCoroutine(a);
        r.StopCoroutine(bIter);
        r.steps.Clear();
        h.Step(2);
        Assert.Equal(new[] { "c@3", "c@4" }, r.steps);
        Assert.False(a.IsRunning);

        r.StopAllCoroutines();
        r.steps.Clear();
        h.Step(2);
        Assert.Empty(r.steps);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    public void Routines_end_with_their_object(string how)
    {
        var (h, r) = Start();
        using var _ = h;
        var parent = new GameObject("Parent");
        // Puts the Runner below a parent, so that the third case can deactivate it from above
        // without touching its own flag.
        r.transform.SetParent(parent.transform);
        var routine = r.Run(Forever(r, "x"));
        switch (how)
        {
            case "destroy": SceneEntity.Destroy(r.gameObject); break;
            case "deactivate": r.gameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        // Lets one frame pass before the steps are cleared, so a destruction has taken effect and
        // anything noted until then is not counted.
        h.Step();
        r.steps.Clear();
        h.Step(3);
        Assert.Empty(r.steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (h, r) = Start();
        using var _ = h;
        using var log = Log.Capture();
        r.gameObject.SetActive(false);
        // The call still returns a Routine, but one that is not running, and even the part before
        // the first yield is skipped.
        var routine = r.Run(Forever(r, "x"));
        Assert.False(routine.IsRunning);
        Assert.Empty(r.steps);
        Assert.True(log.Contains(LogLevel.Warning, "inactive"));
    }

    private static IEnumerator Throws(Runner r)
    {
        r.Note("before");
        // Puts the throw into a later frame, so it happens while the runtime is advancing routines
        // and not inside the StartCoroutine call.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_alone()
    {
        var (h, r) = Start();
        using var _ = h;
        using var log = Log.Capture();
        var bad = r.Run(Throws(r));
        r.Run(Forever(r, "ok"));
        h.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(log.Contains(LogLevel.Error, "routine broke"));
        // One entry from the start and one for each of the two frames: the other routine lost no
        // frame to the exception.
        Assert.Equal(3, r.steps.Count(s => s.StartsWith("ok")));
    }

    [Fact]
    public void Delayed_and_repeated_calls_by_name()
    {
        var (h, r) = Start();
        using var _ = h;
        r.Invoke("Fire", 0.5f);
        r.InvokeRepeating("Repeat", 0.1f, 0.25f);
        Assert.True(r.IsInvoking("Fire"));
        // 29 frames are about 0.483 s, just short of the 0.5 s delay; the next frame reaches it.
        h.Step(29);
        Assert.Equal(0, r.fired);
        h.Step();
        Assert.Equal(1, r.fired);
        // A single call stops being pending once it has fired.
        Assert.False(r.IsInvoking("Fire"));
        Assert.Equal(2, r.repeated); // at 0.1 and 0.35 s

        // The second argument of InvokeRepeating is the first delay and the third the interval, so
        // the next call after 0.85 s would come at 1.1 s, beyond this step.
        h.Step(30); // to 1.0 s: 0.6 and 0.85 more
        Assert.Equal(4, r.repeated);
        Assert.Equal(1, r.fired);
    }

    [Fact]
    public void Cancelling_by_name_cancels_only_that_name()
    {
        var (h, r) = Start();
        using var _ = h;
        r.Invoke("Fire", 0.2f);
        r.InvokeRepeating("Repeat", 0.1f, 0.1f);
        r.CancelInvoke("Repeat");
        Assert.False(r.IsInvoking("Repeat"));
        Assert.True(r.IsInvoking("Fire"));
        h.Step(60);
        // One second is well past both delays, so the zero comes from the cancelling and not from
        // stopping too soon.
        Assert.Equal((1, 0), (r.fired, r.repeated));

        r.Invoke("Fire", 0.1f);
        r.InvokeRepeating("Repeat", 0.1f, 0.1f);
        // Without a name, all pending calls of the component are dropped; fired stays at the 1
        // from the first half.
        r.CancelInvoke();
        h.Step(60);
        Assert.Equal((1, 0), (r.fired, r.repeated));
    }

    [Fact]
    public void Timed_calls_follow_game_time_and_end_with_the_object()
    {
        var (h, r) = Start();
        using var _ = h;
        Time.timeScale = 0f;
        r.Invoke("Fire", 0.1f);
        h.Step(60);
        Assert.Equal(0, r.fired);
        Time.timeScale = 1f;
        // The call is still pending here, since no game time has passed at scale 0. With the scale
        // back at 1 it would come due after 6 frames, so only the destruction can keep the counter
        // at 0.
        SceneEntity.Destroy(r.gameObject);
        h.Step(60);
        Assert.Equal(0, r.fired);
    }

    [Fact]
    public void An_unknown_name_logs_an_error_and_schedules_nothing()
    {
        var (h, r) = Start();
        using var _ = h;
        using var log = Log.Capture();
        // The name is looked up when the call is made, so the error is there without any frame
        // being stepped.
        r.Invoke("NoSuchMethod", 0.1f);
        Assert.True(log.Contains(LogLevel.Error, "NoSuchMethod"));
        Assert.False(r.IsInvoking("NoSuchMethod"));
        // An unknown routine name yields null, whereas starting on an inactive object yields a
        // stopped Routine.
        Assert.Null(r.StartCoroutine("NoSuchRoutine"));
        Assert.True(log.Contains(LogLevel.Error, "NoSuchRoutine"));
    }
}
