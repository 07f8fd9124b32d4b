using System.Diagnostics;

namespace Tiltini.Platform.Physics;

/// <summary>Stopwatch ticks spent in each phase of the physics step, summed over the steps timed.</summary>
internal sealed class PhysicsPhases
{
    public static readonly string[] Names = ["prepare", "effectors", "engine", "finish", "kinematic", "contacts"];
    public const int Engine = 2;
    public readonly long[] ticks = new long[Names.Length];
    public long steps;
    // Step by step, for as many steps as they hold: the whole step and its engine phase, so that a
    // benchmark can take medians (one step slowed by the machine moves a mean, not a median).
    public readonly long[] whole, engine;

    public PhysicsPhases(int keptSteps = 0)
    {
        whole = new long[keptSteps];
        engine = new long[keptSteps];
    }

    public void Clear() { Array.Clear(ticks); steps = 0; }

    /// <summary>Mean microseconds per step of a phase.</summary>
    public double Mean(int phase) => steps == 0 ? 0 : ticks[phase] * 1e6 / Stopwatch.Frequency / steps;
}

public sealed partial class PhysicsWorld
{
    /// <summary>The step of <see cref="Step"/>, phase by phase with the clock read in between.</summary>
    private void TimedStep(float dt, PhysicsPhases phases)
    {
        var t = phases.ticks;
        long t0 = Stopwatch.GetTimestamp();
        _step++;
        ApplySettings();
        EnsureJoints();
        PrepareBodies(dt);
        long t1 = Stopwatch.GetTimestamp();
        ApplyEffectors();
        long t2 = Stopwatch.GetTimestamp();
        StepEngine(dt);
        long t3 = Stopwatch.GetTimestamp();
        FinishBodies();
        long t4 = Stopwatch.GetTimestamp();
        FindKinematicOverlaps();
        long t5 = Stopwatch.GetTimestamp();
        Dispatch();
        long t6 = Stopwatch.GetTimestamp();
        t[0] += t1 - t0; t[1] += t2 - t1; t[2] += t3 - t2; t[3] += t4 - t3; t[4] += t5 - t4; t[5] += t6 - t5;
        if (phases.steps < phases.whole.Length)
        {
            phases.whole[phases.steps] = t6 - t0;
            phases.engine[phases.steps] = t3 - t2;
        }
        phases.steps++;
    }
}
