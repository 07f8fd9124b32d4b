/*
 * Checks that SpawnPool's counts of handed-out and free copies stay right when copies are
 * destroyed without being returned. One test goes back and forth between real scenes; the other
 * destroys copies directly and calls Prune.
 */
using Tiltini.Core;
using Tiltini.Tests.Road;

namespace Tiltini.Tests.Core;

public class SpawnPoolTests
{
    [Fact]
    public void Copies_destroyed_with_their_scene_leave_the_pools_books()
    {
        using var g = new RoadGame(Constant.ChooseJuice_Scene);
        g.Run(1f);
        var pool = PoolManager.Instance!.poolDestroy!;
        // Without this check a list that spawned nothing would pass the comparisons below as 0
        // against 0.
        Assert.True(pool.SpawnedCount > 0, "the list spawns its cells from the pool");
        int perVisit = pool.SpawnedCount;

        for (int visit = 0; visit < 4; visit++)
        {
            SceneLoader.LoadScene(Constant.Home_Scene);
            g.Run(0.5f);
            Assert.Equal(0, pool.SpawnedCount);
            SceneLoader.LoadScene(Constant.ChooseJuice_Scene);
            g.Run(0.5f);
            Assert.Equal(perVisit, pool.SpawnedCount);
        }
    }

    [Fact]
    public void A_copy_destroyed_on_its_own_is_forgotten_and_never_handed_out_again()
    {
        using var host = new HeadlessHost(seed: 1);
        GameObject template;
        using (host.Runtime.TemplateScope()) template = new GameObject("Cell");
        var pool = new GameObject("Pool").AddComponent<SpawnPool>();
        host.Step();

        var kept = pool.Spawn(template);
        var returned = pool.Spawn(template);
        // This copy is destroyed while free, the 200 below while handed out, so both of the pool's
        // collections come to hold dead entries.
        Assert.True(pool.Despawn(returned));
        SceneEntity.DestroyImmediate(returned);
        var gone = new List<GameObject>();
        for (int i = 0; i < 200; i++) gone.Add(pool.Spawn(template));
        foreach (var g in gone) SceneEntity.DestroyImmediate(g);
        pool.Prune();

        // Of 202 spawn calls only kept is still alive: one handed out, none free.
        Assert.Equal((1, 0), (pool.SpawnedCount, pool.FreeCount));
        Assert.True(pool.IsSpawned(kept));
        var next = pool.Spawn(template);
        Assert.True(next.IsAlive() && next != returned);
    }
}
