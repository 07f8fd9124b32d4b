/*
 * Exercises PoolManager on a headless host without the full game. Build makes a manager with three
 * typed pools sharing one template, plus a SpawnPool for objects that have no typed pool. The
 * tests then follow objects through request, return, scene change and destruction, reading the
 * pools' lists and the captured log to tell reuse from creation. The host comes first in each
 * test, because templates, scenes and waking all go through its Runtime.
 */
using System.Numerics;
using Tiltini.Core;

namespace Tiltini.Tests.Core;

public class PoolManagerTests
{

    /// <summary>
    /// The pools are added in the order Bubble_1, Bubble_2, Bubble_3, so _poolObjects[0] to [2]
    /// match those kinds in the tests. randomKinds fills the separate list that GetRandomBubble
    /// draws from and is empty unless given.
    /// </summary>
    private static (PoolManager pm, GameObject template) Build(HeadlessHost host, int initCreate = 5, params TypePool[] randomKinds)
    {
        GameObject template;
        using (host.Runtime.TemplateScope()) template = new GameObject("Bubble");
        PoolManager pm;
        // Holds back waking until the block ends, so the manager wakes with its pools, kinds and
        // spawn pool already set. The objects made in advance therefore exist when Build returns,
        // with no host step.
        using (host.Runtime.SuspendWake())
        {
            var go = new GameObject("Pools");
            pm = go.AddComponent<PoolManager>();
            foreach (var kind in new[] { TypePool.Bubble_1, TypePool.Bubble_2, TypePool.Bubble_3 })
                pm._poolObjects.Add(new PoolObject { name = kind.ToString(), typePool = kind, initCreate = initCreate, objectPool = template });
            pm._typePools.AddRange(randomKinds);
            pm.poolDestroy = GameObject.Create("Spawn", go.transform).AddComponent<SpawnPool>();
        }
        return (pm, template);
    }

    [Fact]
    public void Pool_runs_dry_with_a_warning_and_reuses_a_returned_object()
    {
        using var host = new HeadlessHost(seed: 1);
        var (pm, _) = Build(host);
        Assert.Equal(5, pm._poolObjects[0].lstObjectWasPool.Count);
        Assert.All(pm._poolObjects[0].lstObjectWasPool, o => Assert.False(o.activeSelf));

        using var log = Log.Capture();
        var got = new List<GameObject>();
        // The first five requests use up the objects made in advance; the sixth finds none idle,
        // so one is created, one warning is logged and the list grows from 5 to 6.
        for (int i = 0; i < 6; i++) got.Add(pm.GetObjectByType(TypePool.Bubble_2, new Vector3(1, 2, 0), Quaternion.Identity)!);
        Assert.Equal(1, log.Count(LogLevel.Warning, "INIT POOL INSTACE = Bubble_2"));
        Assert.Equal(6, pm._poolObjects[1].lstObjectWasPool.Count);
        Assert.Equal(new Vector3(1, 2, 0), got[5].transform.position);

        // got[3] becomes the only idle object among six, so the next request must return that very
        // instance. The log is cleared first so that the earlier warning does not hide a new one.
        pm.Despawn(TypePool.Bubble_2, got[3]);
        log.Clear();
        Assert.Same(got[3], pm.GetObjectByType(TypePool.Bubble_2, Vector3.Zero, Quaternion.Identity));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void SpawnObjectByType_always_makes_a_new_object_under_the_parent()
    {
        using var host = new HeadlessHost(seed: 1);
        var (pm, _) = Build(host);
        var parent = new GameObject("Parent").transform;
        var made = pm.SpawnObjectByType(TypePool.Bubble_1, parent, new Vector3(0, 1, 0), Quaternion.Identity)!;
        Assert.Same(parent, made.transform.parent);
        // Five idle objects were available, yet the count is 6: this call passes them over, and
        // the object it makes still joins the pool's list.
        Assert.Equal(6, pm._poolObjects[0].lstObjectWasPool.Count);
    }

    [Fact]
    public void Random_bubble_never_draws_the_last_kind()
    {
        using var host = new HeadlessHost(seed: 1);
        var (pm, _) = Build(host, 1, TypePool.Bubble_1, TypePool.Bubble_2, TypePool.Bubble_3);
        // With 500 draws, a kind that can be drawn is practically certain to appear, so comparing
        // the whole set checks both that the first two come up and that the third does not.
        var seen = Enumerable.Range(0, 500).Select(_ => pm.GetRandomBubble()).ToHashSet();
        Assert.Equal(new HashSet<TypePool> { TypePool.Bubble_1, TypePool.Bubble_2 }, seen);

        // Leaves one kind, which is then both first and last; leaving out the last must not leave
        // nothing to draw.
        pm._typePools.RemoveRange(1, 2);
        Assert.Equal(TypePool.Bubble_1, pm.GetRandomBubble());
    }

    [Fact]
    public void Objects_placed_under_a_scene_object_die_with_the_scene_and_are_skipped()
    {
        using var host = new HeadlessHost(seed: 1);
        var (pm, _) = Build(host, 2);
        host.Runtime.Scenes.Register("Drink", _ => { });
        host.Runtime.Scenes.LoadSceneNow("Drink");
        var liquid = new GameObject("Liquid").transform;
        // Takes the first of the two objects made in advance and b takes the second. The position
        // given is local to the parent.
        var a = pm.SpawnFXByType(TypePool.Bubble_1, liquid, new Vector3(0.5f, 0, 0), Quaternion.Identity)!;
        Assert.Same(liquid, a.transform.parent);
        Assert.Equal(new Vector3(0.5f, 0, 0), a.transform.localPosition);
        var b = pm.SpawnFXByType(TypePool.Bubble_1, liquid, Vector3.Zero, Quaternion.Identity)!;

        // Loading the scene again destroys the liquid and both objects under it. The pool has
        // nothing live left to reuse, so the next request has to create one and log the warning.
        host.Runtime.Scenes.LoadSceneNow("Drink");
        Assert.False(a.IsAlive());
        var liquid2 = new GameObject("Liquid").transform;
        using var log = Log.Capture();
        var c = pm.SpawnFXByType(TypePool.Bubble_1, liquid2, Vector3.Zero, Quaternion.Identity)!;
        Assert.True(c.IsAlive());
        Assert.True(log.Contains(LogLevel.Warning, "INIT POOL INSTACE = Bubble_1"));
        pm.HideAllPool(); // must skip the destroyed entries
        Assert.False(c.activeSelf);
    }

    [Fact]
    public void Second_manager_destroys_itself_and_makes_nothing()
    {
        using var host = new HeadlessHost(seed: 1);
        var (first, template) = Build(host);
        PoolManager second;
        using (host.Runtime.SuspendWake())
        {
            // The entry is added before waking, so the empty list checked below shows that the
            // second manager gave up before filling its pools, not that it had nothing to fill.
            second = new GameObject("Pools 2").AddComponent<PoolManager>();
            second._poolObjects.Add(new PoolObject { typePool = TypePool.Bubble_1, initCreate = 5, objectPool = template });
        }
        // The second manager is checked as destroyed only after this step has run.
        host.Step();
        Assert.False(second.gameObject.IsAlive());
        Assert.Empty(second._poolObjects[0].lstObjectWasPool);
        Assert.Same(first, PoolManager.Instance);
    }

    [Fact]
    public void General_spawn_pool_round_trip_and_missing_template()
    {
        using var host = new HeadlessHost(seed: 1);
        var (pm, _) = Build(host);
        GameObject topping;
        using (host.Runtime.TemplateScope())
        {
            topping = new GameObject("Topping");
            // Copies carry this component, and its pool field names the SpawnPool they came from.
            // On return the copy is switched off and put under that pool, ready to be handed out
            // again.
            topping.AddComponent<PoolElement>();
        }
        var inst = pm.SpawnObject(topping)!;
        Assert.Same(pm.poolDestroy, inst.GetComponent<PoolElement>()!.pool);
        pm.DespawnObject(inst);
        Assert.False(inst.activeSelf);
        Assert.Same(pm.poolDestroy!.transform, inst.transform.parent);
        Assert.Same(inst, pm.SpawnObject(topping));

        // An object without a PoolElement has no pool to go back to; it is just switched off.
        var stray = new GameObject("Stray");
        pm.DespawnObject(stray);
        Assert.False(stray.activeSelf);

        using var log = Log.Capture();
        // A null template gives null and an error in the log, not an exception, so callers must
        // check the result.
        Assert.Null(pm.SpawnObject(null));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }
}
