/*
 * Checks tweens by stepping a headless game a counted number of frames and comparing what was
 * written and how often completion was reported. Each test opens its own Headless, starts tweens
 * against it and moves time on with h.Step, where 60 frames make one second. Number tweens go
 * through Box, which holds the driven value, counts completions and serves as the tween's target;
 * the transform tests use the DO calls on a GameObject instead. Tests that expect something to
 * stay still keep stepping past the point where the tween would have ended.
 */
using System.Numerics;

namespace Tiltini.Tests.RuntimeTests;

public class TweenTests
{
    /// <summary>A float that a tween drives, with how often its completion was reported.</summary>
    private sealed class Box
    {
        public float value;
        public int completed;
        /// <summary>
        /// The box is its own target, so Tween.Kill(box) can find the tween. The tween is returned
        /// so that a test can still set its ease or loops, or put it in a sequence.
        /// </summary>
        public Tween To(float end, float duration) => Tween.To(() => value, v => value = v, end, duration).SetTarget(this).OnComplete(() => completed++);
    }

    [Theory]
    [InlineData(0.1f, 0.7f, 0.5f)]
    [InlineData(3f, -2.3f, 1f)]
    [InlineData(0f, 1f, 0.2f)]
    [InlineData(1e4f, 0.3f, 2f)]
    public void The_default_out_quad_lands_exactly_on_the_end_at_the_duration(float from, float to, float duration)
    {
        using var h = new Headless();
        var box = new Box { value = from };
        box.To(to, duration);
        // Rounds before the cast, which would otherwise cut a float product just below a whole
        // number down by one frame. The durations give 30, 60, 12 and 120 frames, all even, so
        // half of them is exactly half time.
        int frames = (int)MathF.Round(duration * 60f);
        h.Step(frames / 2);
        // Out-quad at half time has covered three quarters of the way.
        Assert.Equal(from + (to - from) * 0.75f, box.value, Math.Abs(to - from) * 1e-4f);
        // Stops one frame short: of 30 frames, 15 have run and 14 more make 29, so the next step
        // has to be the one that lands.
        h.Step(frames - frames / 2 - 1);
        Assert.NotEqual(to, box.value);
        Assert.Equal(0, box.completed);
        h.Step();
        // Compared without tolerance. From 1e4 to 0.3, the float sum from + (to - from) gives
        // about 0.2998, so a tween that only computed its last value would fail here.
        Assert.Equal(to, box.value);
        Assert.Equal(1, box.completed);
        h.Step(30);
        Assert.Equal(to, box.value);
        Assert.Equal(1, box.completed);
    }

    [Fact]
    public void Linear_easing_is_halfway_at_half_time()
    {
        using var h = new Headless();
        var box = new Box { value = 2f };
        box.To(4f, 1f).SetEase(Ease.Linear);
        h.Step(30);
        // 2 + (4 - 2) * 0.5 = 3, whereas the default out-quad would already be at 3.5, so this
        // also shows that SetEase took effect.
        Assert.Equal(3f, box.value, 4);
    }

    [Fact]
    public void An_endless_yoyo_goes_back_and_forth_and_never_completes()
    {
        using var h = new Headless();
        var box = new Box();
        var tween = box.To(1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Each pass is one leg of 30 frames: odd legs end at 1 and even ones at 0. Forty legs are
        // 20 seconds, long enough for a timing error that adds up per leg to show.
        for (int half = 1; half <= 40; half++)
        {
            h.Step(15);
            Assert.Equal(0.5f, box.value, 3); // midway, going either way
            h.Step(15);
            Assert.Equal(half % 2 == 1 ? 1f : 0f, box.value, 3);
        }
        Assert.True(tween.IsActive);
        Assert.Equal(0, box.completed);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_and_completes_once()
    {
        using var h = new Headless();
        var a = new Box(); var b = new Box(); var c = new Box { value = 10f };
        var log = new List<string>();
        int done = 0;
        // Join starts b together with a, so the timeline is a from 0 to 0.5 s, b from 0 to 0.25 s,
        // a gap until 0.75 s, the callback, then c from 0.75 to 1.25 s.
        Tween.Sequence()
            .Append(a.To(1f, 0.5f).SetEase(Ease.Linear))
            .Join(b.To(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"callback a={a.value} c={c.value}"))
            .Append(c.To(20f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done++);

        h.Step(15);  // 0.25 s
        Assert.Equal(0.5f, a.value, 3);
        Assert.Equal(2f, b.value);
        Assert.Equal(10f, c.value);
        h.Step(15);  // 0.5 s
        Assert.Equal(1f, a.value);
        Assert.Empty(log);
        // This reaches frame 46, one beyond the 45 that make 0.75 s. The log must still read c=10,
        // because the callback has to run before c's step first writes.
        h.Step(16);  // past 0.75 s
        Assert.Equal(new[] { "callback a=1 c=10" }, log);
        h.Step(29);  // 1.25 s
        Assert.Equal(20f, c.value);
        Assert.Equal(1, done);
        h.Step(60);
        Assert.Single(log);
        Assert.Equal(1, done);
        // Steps inside a sequence still report their own completion, once each, besides the
        // sequence's.
        Assert.Equal((1, 1, 1), (a.completed, b.completed, c.completed));
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_where_they_are_without_completing()
    {
        using var h = new Headless();
        var go = new GameObject("G");
        var t = go.transform;
        int completed = 0;
        t.DOScale(3f, 1f).OnComplete(() => completed++);
        var other = new Box();
        other.To(1f, 0.5f);
        h.Step(10);
        var held = t.localScale;
        Assert.True(held.X > 1f && held.X < 3f);

        // DOKill returns how many tweens it stopped; the box's tween has another target and is not
        // counted.
        Assert.Equal(1, t.DOKill());
        h.Step(60);
        Assert.Equal(held, t.localScale);
        Assert.Equal(0, completed);
        Assert.Equal(1f, other.value); // another target's tween is untouched
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_inside_a_sequence_too()
    {
        using var h = new Headless();
        var t = new GameObject("G").transform;
        var other = new Box();
        int seqDone = 0;
        Tween.Sequence()
            .Append(t.DOScaleY(2f, 1f))
            .Join(other.To(1f, 1f))
            .OnComplete(() => seqDone++);
        h.Step(10);
        float heldY = t.localScale.Y;
        Assert.True(heldY > 1f && heldY < 2f);

        // Only the scale step is taken out. The sequence plays on to the end of the joined step
        // and still reports its own completion.
        Assert.Equal(1, Tween.Kill(t));
        h.Step(60);
        Assert.Equal(heldY, t.localScale.Y);
        Assert.Equal(1f, other.value);
        Assert.Equal(1, seqDone);
    }

    [Fact]
    public void Killing_a_sequence_target_stops_the_whole_sequence()
    {
        using var h = new Headless();
        var owner = new object();
        var a = new Box();
        int done = 0;
        // The tween of a keeps its box as target, so Kill(owner) can match only the sequence, and
        // has to stop the step and the callback through it.
        Tween.Sequence().Append(a.To(1f, 1f)).AppendCallback(() => done++).SetTarget(owner);
        h.Step(10);
        float held = a.value;
        Tween.Kill(owner);
        h.Step(90);
        Assert.Equal(held, a.value);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_reports_it()
    {
        using var h = new Headless();
        var box = new Box();
        box.To(5f, 1f);
        h.Step(3);
        // The jump and the report happen inside Kill itself: both are asserted before another
        // frame is stepped.
        Tween.Kill(box, complete: true);
        Assert.Equal(5f, box.value);
        Assert.Equal(1, box.completed);
        h.Step(60);
        Assert.Equal(1, box.completed);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_delayed_call_in_real_time_runs_while_the_game_is_paused(bool realTime, int expected)
    {
        using var h = new Headless();
        // With game time standing still, only a call that ignores the time scale can count down.
        // Half a second is 30 frames, so 29 are too few in either case and 60 are ample.
        Time.timeScale = 0f;
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++, ignoreTimeScale: realTime);
        h.Step(29);
        Assert.Equal(0, calls);
        h.Step(31);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        using var h = new Headless();
        using var log = Log.Capture();
        var go = new GameObject("G");
        int completed = 0;
        go.transform.DOMoveX(5f, 1f).OnComplete(() => completed++);
        h.Step(5);
        SceneEntity.Destroy(go);
        h.Step(90);
        Assert.Equal(0, completed);
        // An empty tween list shows that the tween was dropped, not merely skipped on each frame.
        Assert.Equal(0, h.Runtime.Tweens.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Vector_tweens_reach_their_end()
    {
        using var h = new Headless();
        var t = new GameObject("G").transform;
        t.DOLocalMove(new Vector3(0.3f, -7.1f, 2f), 0.5f);
        h.Step(30);
        Assert.Equal(new Vector3(0.3f, -7.1f, 2f), t.localPosition);
    }
}
