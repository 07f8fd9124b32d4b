/*
 * Checks that a long frame runs a limited number of fixed steps and that the clock drops the rest
 * instead of catching up later.
 */
namespace Tiltini.Tests.RuntimeTests;

public class FixedStepCapTests
{
    [Fact]
    public void A_long_frame_runs_at_most_five_steps_drops_the_rest_and_says_the_game_runs_slowly()
    {
        using var host = new HeadlessHost(seed: 1);
        var clock = host.Runtime.Clock;
        int steps = 0;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        counter.onStep = () => steps++;
        host.Steps(3);
        steps = 0;
        using var log = Log.Capture();
        host.Runtime.Frame(0.3f); // fifteen steps due
        Assert.Equal(5, steps);
        // 0.3 s at 0.02 s a step makes 15 due: 5 ran, 10 were dropped.
        Assert.Equal(10, clock.droppedFixedSteps);
        // Fixed time has also moved past the dropped steps, so it lags by one step at most.
        Assert.InRange(clock.time - clock.fixedTime, 0f, clock.fixedDeltaTime);
        Assert.True(clock.isRunningSlowly);
        Assert.True(log.Contains(LogLevel.Warning, "Running slowly"));

        steps = 0;
        host.Run(1.2f);
        Assert.InRange(steps, 59, 61); // back to fifty a second, no catching up
        Assert.False(clock.isRunningSlowly);
    }

    private sealed class StepCounter : Component
    {
        public Action? onStep;
        protected internal override void FixedUpdate() => onStep?.Invoke();
    }
}
