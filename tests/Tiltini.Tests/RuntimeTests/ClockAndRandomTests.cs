/*
 * Checks the frame clock and the random number source. The clock tests step a Headless host, 1/60
 * s per frame, and read the static Time, so they make the host first. The range tests build their
 * own Rng from a fixed seed and need no host.
 */
namespace Tiltini.Tests.RuntimeTests;

public class ClockAndRandomTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale)
    {
        using var h = new Headless();
        h.Step(60);
        Time.timeScale = scale;
        // One second at scale 1 is already behind, so at scale 2 game time ends at 1 + 2 = 3 s
        // while real time ends at 2 s.
        h.Step(60);
        Assert.Equal(scale / 60f, Time.deltaTime, 6);
        Assert.Equal(1f + scale, Time.time, 4);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.Equal(2f, Time.unscaledTime, 4);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
        Assert.Equal(120, Time.frameCount);
        // Over 60 frames the smoothed step has settled on the new step.
        Assert.Equal(scale / 60f, Time.smoothDeltaTime, 4);
    }

    [Fact]
    public void A_long_stall_moves_game_time_on_by_at_most_a_third_of_a_second()
    {
        using var h = new Headless();
        h.Runtime.Frame(5f);
        Assert.Equal(1f / 3f, Time.time, 5);
        Assert.Equal(5f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void Time_stays_exact_over_an_hour_of_frames()
    {
        using var h = new Headless();
        // This is 216,000 frames. Summing single-precision steps would drift by far more than the
        // two decimals allowed here.
        h.Step(60 * 60 * 60);
        Assert.Equal(3600f, Time.time, 2);
        Assert.Equal(3600f, Time.unscaledTime, 2);
        Assert.Equal(3600f, Time.fixedTime, 2);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void Integer_range_is_half_open_and_reaches_every_value(int min, int max)
    {
        var rng = new Rng(42);
        var seen = new HashSet<int>();
        // The widest case has 10 values, so 2000 draws miss one with negligible chance, and the
        // fixed seed makes each run alike.
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_range_that_is_empty_gives_its_lower_end()
    {
        var rng = new Rng(1);
        Assert.Equal(4, rng.Range(4, 4));
        Assert.Equal(4, rng.Range(4, 2));
    }

    [Fact]
    public void Real_range_is_closed_and_spread_over_the_whole_interval()
    {
        var rng = new Rng(7);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            lo = Math.Min(lo, v); hi = Math.Max(hi, v);
        }
        // The top 0.001 of an interval 2 wide should catch about 10 of 20,000 draws, and so should
        // the bottom.
        Assert.True(lo < -0.999f && hi > 0.999f, $"{lo} .. {hi}");
        Assert.Equal(2.5f, rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        static int[] Draw(int seed) { var r = new Rng(seed); return Enumerable.Range(0, 16).Select(_ => r.Range(0, 1000)).ToArray(); }
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));

        using var h = new Headless();
        // Rand seeded with 3 must repeat the sequence of new Rng(3).
        Rand.InitState(3);
        Assert.Equal(Draw(3), Enumerable.Range(0, 16).Select(_ => Rand.Range(0, 1000)).ToArray());
    }
}
