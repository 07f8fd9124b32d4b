using System.Diagnostics;

namespace Tiltini.Platform.Physics;

/// <summary>Stopwatch ticks spent in each phase of the physics step, summed over the steps timed.</summary>
internal sealed class PhysicsPhases
{
    public static readonly string[] Names = ["prepare", "effectors", "engine", "finish", "kinematic", "contacts"];
    public readonly long[] ticks = new long[Names.Length];
    public long steps;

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
        phases.steps++;
    }
}

public sealed partial class PhysicsWorld
{
    internal string DiagTmp()
    {
        int awake = 0, circles = 0, parents = 0;
        foreach (var r in _dynamic) { if (r.body.Awake) awake++; if (r.soleCircle != null) circles++; if (r.transform.parent != null) parents++; }
        int hooked = 0; for (int i = 0; i < _active.Count; i++) if (_pairStates[i].hooks != 0) hooked++;
        int fx = 0; foreach (var e in _effectors) foreach (var c in e.gameObject.components) if (c is Collider2D cc) fx += cc.state.fixtures.Count;
        int depth = 0; string chain = ""; for (var t = _dynamic.Count > 0 ? _dynamic[0].transform : null; t != null; t = t.parent) { depth++; chain += t.name + "<"; }
        var res = $"depth {depth} {chain} steps {_step} bodies {_bodies.Count} dynamic {_dynamic.Count} awake {awake} circles {circles} parented {parents} motion {_motion.Count} interp {_interpolated.Count} effectors {_effectors.Count} areaFixtures {fx} pairs {_active.Count} hooked {hooked} kin {_kinematic.Count} engineBodies {_world.BodyList.Count} contacts {_world.ContactManager.ContactCount}"; return res;
    }
}
