/*
 * Checks the dispatcher that carries actions to the main thread, the log with its captures, and
 * the pool that reuses copies of templates. Queued actions run only while a frame is stepped, on
 * the thread that steps it. The pool tests share Setup, which makes a live pool and two templates
 * whose copies count their spawn and despawn calls.
 */
namespace Tiltini.Tests.RuntimeTests;

public class DispatcherAndLogTests
{
    [Fact]
    public void Actions_queued_from_other_threads_run_on_the_main_thread_at_the_next_frame_in_order()
    {
        using var h = new Headless();
        int main = Environment.CurrentManagedThreadId;
        var ran = new List<(int thread, int n)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Copies the loop variable, since the closures would otherwise share one i and
                // report its later value.
                int n = i;
                h.Runtime.Dispatcher.Enqueue(() => ran.Add((Environment.CurrentManagedThreadId, n)));
            }
        });
        worker.Start();
        // With the worker finished, all 100 actions are queued before the check that none has run
        // yet.
        worker.Join();
        Assert.Empty(ran);
        h.Step();
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.n));
        Assert.All(ran, r => Assert.Equal(main, r.thread));
    }

    [Fact]
    public void An_action_queued_while_draining_waits_for_the_frame_after()
    {
        using var h = new Headless();
        var d = h.Runtime.Dispatcher;
        int second = 0;
        // The outer action queues the inner one while the queue is being drained. The first step
        // runs just the outer one, so an action that requeues itself cannot hold up a frame.
        d.Enqueue(() => d.Enqueue(() => second++));
        h.Step();
        Assert.Equal(0, second);
        h.Step();
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_capture_sees_every_level_and_the_switch_silences_everything()
    {
        var sink = Log.Sink;
        var seen = new List<LogEntry>();
        Log.Sink = seen.Add;
        try
        {
            using var log = Log.Capture();
            Log.Info("one"); Log.Warning("two"); Log.Error("three");
            Assert.Equal(new[] { new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "two"), new LogEntry(LogLevel.Error, "three") },
                log.Entries);
            // A capture does not divert entries: the sink receives the same three.
            Assert.Equal(3, seen.Count);

            Log.Enabled = false;
            Log.Error("hidden");
            Log.Exception(new InvalidOperationException("hidden too"));
            Assert.Equal(3, log.Entries.Count);
            Assert.Equal(3, seen.Count);

            // Ends the capture before its scope does, so the using declaration disposes it a
            // second time. Logging is switched on again next, so a missing "after" can only be due
            // to the ended capture.
            log.Dispose();
            Log.Enabled = true;
            Log.Info("after");
            Assert.Equal(3, log.Entries.Count);
        }
        finally
        {
            // Runs even when an assertion throws, so the switch and the sink are put back in
            // either case.
            Log.Enabled = true;
            Log.Sink = sink;
        }
    }
}

public class SpawnPoolTests
{
    private sealed class Counted : Component, IPoolable
    {
        public int spawned, despawned;
        public void OnSpawned() => spawned++;
        public void OnDespawned() => despawned++;
    }

    /// <summary>
    /// The pool is created outside the template scope and so is a live object, while A and B are
    /// templates that only serve as sources for copies.
    /// </summary>
    private static (SpawnPool pool, GameObject a, GameObject b) Setup(Platform.Core.Runtime rt)
    {
        var pool = new GameObject("Pool").AddComponent<SpawnPool>();
        GameObject a, b;
        using (rt.TemplateScope())
        {
            a = new GameObject("A"); a.AddComponent<Counted>();
            b = new GameObject("B"); b.AddComponent<Counted>();
        }
        return (pool, a, b);
    }

    [Fact]
    public void Spawning_reuses_a_despawned_instance_of_the_same_template()
    {
        using var h = new Headless();
        var (pool, a, b) = Setup(h.Runtime);
        var first = pool.Spawn(a);
        Assert.True(pool.IsSpawned(first));
        Assert.True(first.activeInHierarchy);

        // Despawning deactivates the instance and keeps it for reuse.
        Assert.True(pool.Despawn(first));
        Assert.False(pool.IsSpawned(first));
        Assert.False(first.activeSelf);

        // An instance of A is idle at this point, yet a request for B must not receive it: idle
        // instances are kept apart by template.
        var fromB = pool.Spawn(b);
        Assert.NotSame(first, fromB);
        var again = pool.Spawn(a);
        Assert.Same(first, again);
        Assert.True(again.activeInHierarchy);
        var c = again.GetComponent<Counted>()!;
        // The same component counted both spawns and the one despawn between them.
        Assert.Equal((2, 1), (c.spawned, c.despawned));
        // The two are the instance of B and the reused instance of A; reuse does not count an
        // instance twice.
        Assert.Equal(2, pool.SpawnedCount);
    }

    [Fact]
    public void Despawning_what_the_pool_did_not_hand_out_is_refused()
    {
        using var h = new Headless();
        var (pool, a, _) = Setup(h.Runtime);
        var stranger = new GameObject("Stranger");
        Assert.False(pool.Despawn(stranger));
        // A refusal leaves the object as it was, so a foreign object is not deactivated.
        Assert.True(stranger.activeSelf);
        Assert.False(pool.IsSpawned(stranger));
        Assert.False(pool.IsSpawned(null));

        var inst = pool.Spawn(a);
        Assert.True(pool.Despawn(inst));
        Assert.False(pool.Despawn(inst)); // twice
    }

    [Fact]
    public void A_despawned_instance_that_was_destroyed_is_not_handed_out_again()
    {
        using var h = new Headless();
        var (pool, a, _) = Setup(h.Runtime);
        var inst = pool.Spawn(a);
        pool.Despawn(inst);
        // Destroys the instance while the pool still holds it as idle. The next Spawn has to
        // notice this and make a new copy, or it would hand out a dead object.
        SceneEntity.Destroy(inst);
        h.Step();
        var next = pool.Spawn(a);
        Assert.NotSame(inst, next);
        Assert.True(next.IsAlive());
    }
}
