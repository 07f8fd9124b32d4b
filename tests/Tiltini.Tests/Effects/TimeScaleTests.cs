namespace Tiltini.Tests.Effects;

/// <summary>Hit-stops and covers act on top of the game's own time scale and undo themselves.</summary>
public class TimeScaleTests
{
    private const float Frame = HeadlessHost.FrameTime;

    [Theory]
    // seconds, scale, the game's own scale, frames run, game time expected
    [InlineData(0.5f, 0f, 1f, 60, 0.5f)]      // frozen for half a second of a second
    [InlineData(0.5f, 0.25f, 1f, 60, 0.625f)]  // a quarter speed for half of it
    [InlineData(0.5f, 0f, 2f, 60, 1f)]        // the game's own scale applies outside the stop
    [InlineData(0.1f, 0f, 1f, 3, 0f)]         // still inside the stop
    [InlineData(0f, 0f, 1f, 60, 1f)]          // no length: nothing happens
    public void A_hit_stop_slows_game_time_for_its_real_seconds_then_ends_by_itself(float seconds, float scale, float own, int frames, float expected)
    {
        using var h = new HeadlessHost();
        var c = h.Runtime.Clock;
        c.timeScale = own;
        c.HitStop(seconds, scale);
        h.Steps(frames);
        Assert.Equal(expected, c.time, 3);
        Assert.Equal(own, c.timeScale); // the game's own scale is never touched
    }

    [Fact]
    public void A_hit_stop_ending_inside_a_frame_slows_only_the_part_before_its_end()
    {
        using var h = new HeadlessHost();
        var c = h.Runtime.Clock;
        c.HitStop(Frame * 0.5f, 0f);
        h.Step();
        Assert.Equal(Frame * 0.5f, c.deltaTime, 6);
        Assert.False(c.HitStopActive);
    }

    [Fact]
    public void Overlapping_hit_stops_keep_the_slowest_scale_until_the_last_ends()
    {
        using var h = new HeadlessHost();
        var c = h.Runtime.Clock;
        c.HitStop(0.2f, 0.5f);
        h.Steps(6);                // 0.1 s in
        c.HitStop(0.3f, 0f);       // now frozen until 0.4 s
        h.Steps(6);
        Assert.Equal(0f, c.effectiveTimeScale);
        Assert.Equal(0.05f, c.time, 3);
        h.Steps(18);               // 0.5 s of real time: the stop ended at 0.4 s
        Assert.Equal(1f, c.effectiveTimeScale);
        Assert.Equal(0.15f, c.time, 3);
    }

    [Fact]
    public void A_cover_holds_game_time_still_until_every_owner_lets_go_and_real_time_runs_on()
    {
        using var h = new HeadlessHost();
        var c = h.Runtime.Clock;
        object advert = new(), sdk = new();
        c.Cover(advert); c.Cover(advert); c.Cover(sdk);
        h.Steps(30);
        Assert.Equal(0f, c.time);
        Assert.Equal(0.5f, c.unscaledTime, 4);
        c.Uncover(advert);
        h.Steps(30);
        Assert.Equal(0f, c.time);
        c.Uncover(sdk);
        h.Steps(30);
        Assert.Equal(0.5f, c.time, 3);
        Assert.Equal(1f, c.timeScale);
    }

    [Fact]
    public void The_static_facade_reaches_the_running_games_clock()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        Time.HitStop(1f, 0f);      // b is the current game
        b.Steps(30); a.Steps(30);
        Assert.Equal(0f, b.Runtime.Clock.time);
        Assert.Equal(0.5f, a.Runtime.Clock.time, 3);
    }
}
