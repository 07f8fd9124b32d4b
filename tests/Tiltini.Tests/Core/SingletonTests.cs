/*
 * Pins down how MonoSingleton fills its one slot per manager type: by a manager waking, by a
 * lookup that finds one in the scene, or by a temporary one made when there is none. A private
 * counting manager shows how often initiation runs. The later tests apply the rules to the game's
 * own managers across scene changes and fix the scene names.
 */
using Tiltini.Core;

namespace Tiltini.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// Counts calls of Initiate, which makes a repeated initiation visible.
    /// </summary>
    private sealed class CountingManager : MonoSingleton<CountingManager>
    {
        public int initiations;
        protected override void Initiate() => initiations++;
    }

    [Fact]
    public void Lookup_without_a_manager_makes_a_temporary_one_that_is_initiated_twice()
    {
        using var host = new HeadlessHost(seed: 1);
        using var log = Log.Capture();
        var m = CountingManager.Instance;
        Assert.Equal("Temp Instance of CountingManager", m.gameObject.name);
        // Initiate runs twice on the same new object, so an override must bear being repeated. The
        // second lookup below adds no further call.
        Assert.Equal(2, m.initiations);
        Assert.True(log.Contains(LogLevel.Warning, "No instance of CountingManager, a temporary one is created."));
        Assert.Same(m, CountingManager.Instance); // a live slot returns at once
        Assert.Equal(2, m.initiations);
    }

    [Fact]
    public void Temporary_data_manager_holds_no_records()
    {
        using var host = new HeadlessHost(seed: 1);
        using var log = Log.Capture();
        var dm = Tiltini.Data.DataManager.Instance;
        Assert.Equal("Temp Instance of DataManager", dm.gameObject.name);
        Assert.Empty(dm.gameDatasList);
        Assert.True(log.Contains(LogLevel.Warning, "No instance of DataManager"));
    }

    [Fact]
    public void A_manager_that_wakes_later_takes_the_slot_and_a_destroyed_one_counts_as_empty()
    {
        using var host = new HeadlessHost(seed: 1);
        var first = new GameObject("A").AddComponent<CountingManager>();
        Assert.Same(first, CountingManager.Instance);
        // Adding the component wakes it at once, and waking takes the slot even though a live
        // manager holds it: the latest to wake wins.
        var second = new GameObject("B").AddComponent<CountingManager>();
        Assert.Same(second, CountingManager.Instance);

        SceneEntity.DestroyImmediate(second.gameObject);
        // The slot is empty again: the lookup finds the first manager in the scene.
        Assert.Same(first, CountingManager.Instance);
    }

    [Fact]
    public void Scene_component_found_before_it_wakes_is_initiated_by_the_lookup_and_again_at_wake()
    {
        using var host = new HeadlessHost(seed: 1);
        CountingManager m;
        using (host.Runtime.SuspendWake())
        {
            // While waking is held back the slot is empty, so the lookup searches the scene, finds
            // this component and initiates it. Leaving the block wakes it, which raises the count
            // from 1 to 2.
            m = new GameObject("Scene manager").AddComponent<CountingManager>();
            Assert.Same(m, CountingManager.Instance);
            Assert.Equal(1, m.initiations);
        }
        Assert.Equal(2, m.initiations);
    }

    [Fact]
    public void Boot_object_is_persistent_and_exists_once_after_scene_changes()
    {
        using var game = new TestGame();
        Assert.True(Master.Instance.isMasterReady);
        game.Runtime.Scenes.Register("Other", _ => { });
        game.Runtime.Scenes.LoadScene("Other");
        // Lets the requested scene change finish before the next one is asked for.
        game.Host.Steps(2);
        game.Runtime.Scenes.LoadScene("Loading");
        game.Host.Steps(2);
        // Assert.Single fails both when the object was lost with a scene and when a later scene
        // added a second.
        Assert.Single(SceneEntity.FindObjectsOfType<Master>());
        Assert.Single(SceneEntity.FindObjectsOfType<PoolManager>());
        Assert.True(Master.Instance.gameObject.Scene!.IsPersistent);
    }

    [Fact]
    public void Scene_names()
    {
        // Other tests open scenes by these literal names, so a changed constant breaks them too.
        // Normal being 0 makes it the value of a TypeGame field that is never set.
        Assert.Equal(new[] { "Home", "ChooseJuice", "FruiterScene", "GamePlay_New" },
            new[] { Constant.Home_Scene, Constant.ChooseJuice_Scene, Constant.Fruit_Scene, Constant.GamePlay_Scene });
        Assert.Equal(0, (int)TypeGame.Normal);
    }
}
