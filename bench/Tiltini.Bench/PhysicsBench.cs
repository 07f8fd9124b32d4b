using System.Diagnostics;
using System.Globalization;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tiltini.Bench;

/// <summary>
/// "physics-ratio": the physics phase of a glass of small falling bodies and trigger areas through
/// the runtime's physics against a raw Aether world built the same way; median step times, their
/// ratio (the median of step-by-step ratios, the two stepped in turn), and bytes allocated per step.
/// Options: --bodies N (500), --sensors N (300), --warmup STEPS (150), --steps STEPS (1000),
/// --engine-direct (the runtime's engine world stepped by itself in the runtime's place).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f, Radius = 0.08f, Sensor = 0.3f, Width = 5.6f, Height = 10f;

    public static int Run(string[] args)
    {
        int bodies = Option(args, "--bodies", 500), sensors = Option(args, "--sensors", 300);
        int warmup = Option(args, "--warmup", 150), steps = Option(args, "--steps", 1000);

        using var host = new HeadlessHost(seed: 1);
        var stays = BuildScene(bodies, sensors);
        var module = (PhysicsWorld)host.Runtime.Physics!;
        // The same engine set-up as the runtime makes: discrete bodies, triggers as unsolved contacts.
        var raw = BuildRaw(bodies, sensors, engineSensors: false);
        // The engine's own idiom for triggers (sensor fixtures) and its default continuous collision.
        var idiom = BuildRaw(bodies, sensors, engineSensors: true);

        // The engine's continuous switch is global: the runtime turns it off while no body asks for it.
        Action rawStep = () => { nkast.Aether.Physics2D.Settings.ContinuousPhysics = false; raw.Step(Dt); };
        Action idiomStep = () => { nkast.Aether.Physics2D.Settings.ContinuousPhysics = true; idiom.Step(Dt); };
        Action modStep = () => module.Step(Dt);
        // The runtime's own engine world stepped directly, its begin and end hooks taken off (its pre-solve
        // one kept: triggers must stay unsolved): what is left of the gap lies in the world's data, not in
        // the runtime's work around the engine's step.
        bool direct = args.Contains("--engine-direct");
        if (direct)
        {
            module.Engine.ContactManager.BeginContact = null;
            module.Engine.ContactManager.EndContact = null;
            modStep = () => { nkast.Aether.Physics2D.Settings.ContinuousPhysics = false; module.Engine.Step(Dt); };
        }
        for (int i = 0; i < warmup; i++) { rawStep(); idiomStep(); modStep(); }
        // On to a steady state: the optimised code in place and the pile settled to a stable cost per step.
        BenchRunner.WarmUp(() => { rawStep(); idiomStep(); modStep(); }, 50);

        // Step by step in turn, the order swapped every step, so that the two see the same machine and the
        // same stage of their piles: the median of the step-by-step ratios is the figure, steady on a busy
        // machine where a block of steps of one kind can meet a burst of load the other kind misses.
        var rawTimes = new double[steps];
        var modTimes = new double[steps];
        var ratios = new double[steps];
        long rawBytes = 0, modBytes = 0;
        for (int i = 0; i < steps; i++)
        {
            if ((i & 1) == 0) { rawBytes += Time(rawStep, out rawTimes[i]); modBytes += Time(modStep, out modTimes[i]); }
            else { modBytes += Time(modStep, out modTimes[i]); rawBytes += Time(rawStep, out rawTimes[i]); }
            ratios[i] = modTimes[i] / rawTimes[i];
        }
        // The engine's own idiom in a run of its own: its continuous pass allocates, and the collections that
        // brings would land in the others' steps. The raw world and the runtime's are stepped in lockstep
        // throughout, the same number of steps from the same start, so that their piles stay alike.
        var idiomTimes = new double[steps];
        long idiomBytes = 0;
        for (int i = 0; i < steps; i++) idiomBytes += Time(idiomStep, out idiomTimes[i]);

        double rawMed = Median(rawTimes), modMed = Median(modTimes), idiomMed = Median(idiomTimes);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"physics-ratio: {bodies} circles, {sensors} trigger areas, {steps} steps after {warmup}"));
        if (direct) Console.WriteLine("  (--engine-direct: the runtime's engine world stepped by itself, without the runtime)");
        Console.WriteLine(string.Create(inv, $"  raw World.Step, same set-up      median {rawMed,8:0.0} us  p90 {Percentile(rawTimes, 0.9),8:0.0} us  allocated {rawBytes / (double)steps:0.0} B/step"));
        Console.WriteLine(string.Create(inv, $"  runtime physics step             median {modMed,8:0.0} us  p90 {Percentile(modTimes, 0.9),8:0.0} us  allocated {modBytes / (double)steps:0.0} B/step"));
        Console.WriteLine(string.Create(inv, $"  raw World.Step, sensors and CCD  median {idiomMed,8:0.0} us  p90 {Percentile(idiomTimes, 0.9),8:0.0} us  allocated {idiomBytes / (double)steps:0.0} B/step"));
        Console.WriteLine(string.Create(inv, $"  ratio {Median(ratios):0.000} (median of the {steps} step-by-step ratios; quartiles {Percentile(ratios, 0.25):0.000} and {Percentile(ratios, 0.75):0.000}; target <= 1.10); ") +
            string.Create(inv, $"ratio of the medians {modMed / rawMed:0.000}; against the sensor idiom {modMed / idiomMed:0.000}"));
        if (direct) return 0;
        // Where the runtime's time goes, from a separate run that reads the clock between the phases.
        var phases = new PhysicsPhases();
        module.Phases = phases;
        long rawTicks = 0;
        for (int i = 0; i < Math.Min(steps, 200); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rawStep();
            rawTicks += Stopwatch.GetTimestamp() - t0;
            modStep();
        }
        module.Phases = null;
        double rawMean = rawTicks * 1e6 / Stopwatch.Frequency / phases.steps;
        Console.WriteLine(string.Create(inv, $"  runtime step phases, mean us: ") + string.Join(", ", PhysicsPhases.Names.Select((name, i) => string.Create(inv, $"{name} {phases.Mean(i):0.0}"))) +
            string.Create(inv, $"; the raw step beside them {rawMean:0.0}"));
        Console.WriteLine(string.Create(inv, $"  trigger stays seen {stays.count}; contact pairs {module.ContactPairCount}; awake bodies {Awake(module.Engine)}, raw {Awake(raw)}, idiom {Awake(idiom)}"));
        return 0;
    }

    /// <summary>Times one step; returns the bytes it allocated (the counting outside the time).</summary>
    private static long Time(Action step, out double us)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long t0 = Stopwatch.GetTimestamp();
        step();
        us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    /// <summary>Counts every trigger stay so that the hooks have work the compiler cannot drop.</summary>
    private sealed class StayCounter : Component
    {
        public Counter counter = null!;
        protected internal override void OnTriggerStay2D(Collider2D other) => counter.count++;
    }

    private sealed class Counter { public long count; }

    // The glass: floor and walls, trigger areas on a grid, circles on a grid above them.
    private static IEnumerable<(Vector2 at, Vector2 size)> Walls()
    {
        yield return (new Vector2(0f, -Height / 2f - 0.25f), new Vector2(Width + 1f, 0.5f));
        yield return (new Vector2(-Width / 2f - 0.25f, 0f), new Vector2(0.5f, Height));
        yield return (new Vector2(Width / 2f + 0.25f, 0f), new Vector2(0.5f, Height));
    }

    private static Vector2 SensorAt(int i)
    {
        const int cols = 15;
        return new Vector2(-Width / 2f + 0.3f + (i % cols) * ((Width - 0.6f) / (cols - 1)), -Height / 2f + 0.4f + (i / cols) * 0.3f);
    }

    private static Vector2 BodyAt(int i)
    {
        const int cols = 25;
        float jitter = (i * 7919 % 13) * 0.003f; // breaks the perfect stacking a grid would give
        return new Vector2(-Width / 2f + 0.2f + (i % cols) * ((Width - 0.4f) / (cols - 1)) + jitter, 1f + (i / cols) * 0.2f);
    }

    private static Counter BuildScene(int bodies, int sensors)
    {
        var counter = new Counter();
        foreach (var (at, size) in Walls())
        {
            var go = new GameObject("Wall");
            go.transform.position = new Vector3(at, 0f);
            go.AddComponent<BoxCollider2D>().size = size;
        }
        for (int i = 0; i < sensors; i++)
        {
            var go = new GameObject("Area");
            go.transform.position = new Vector3(SensorAt(i), 0f);
            var box = go.AddComponent<BoxCollider2D>();
            box.size = new Vector2(Sensor, Sensor);
            box.isTrigger = true;
            go.AddComponent<StayCounter>().counter = counter;
        }
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("Ball");
            go.transform.position = new Vector3(BodyAt(i), 0f);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().radius = Radius;
        }
        return counter;
    }

    private static World BuildRaw(int bodies, int sensors, bool engineSensors)
    {
        var world = new World(new AVector2(0f, -9.81f));
        foreach (var (at, size) in Walls()) Rect(world, at, size, sensor: false);
        for (int i = 0; i < sensors; i++)
        {
            var f = Rect(world, SensorAt(i), new Vector2(Sensor, Sensor), sensor: engineSensors);
            f.Tag = "trigger";
        }
        if (!engineSensors)
            world.ContactManager.PreSolve = static (Contact c, ref Manifold _) =>
            {
                if (c.FixtureA.Tag is "trigger" || c.FixtureB.Tag is "trigger") c.Enabled = false;
            };
        float density = 1f / (MathF.PI * Radius * Radius); // mass 1, as the runtime's bodies default to
        for (int i = 0; i < bodies; i++)
        {
            var p = BodyAt(i);
            var b = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            b.AngularDamping = 0.05f;
            var f = b.CreateFixture(new CircleShape(Radius, density));
            f.Friction = 0.4f;
        }
        return world;
    }

    private static Fixture Rect(World world, Vector2 at, Vector2 size, bool sensor)
    {
        var b = world.CreateBody(new AVector2(at.X, at.Y), 0f, BodyType.Static);
        float hx = size.X / 2f, hy = size.Y / 2f;
        var v = new Vertices(4) { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        var f = b.CreateFixture(new PolygonShape(v, 1f));
        f.IsSensor = sensor;
        f.Friction = 0.4f;
        return f;
    }

    private static int Awake(World w)
    {
        int n = 0;
        foreach (var b in w.BodyList) if (b.Awake && b.BodyType == BodyType.Dynamic) n++;
        return n;
    }

    private static double Median(double[] v) => Percentile(v, 0.5);

    private static double Percentile(double[] v, double q)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
