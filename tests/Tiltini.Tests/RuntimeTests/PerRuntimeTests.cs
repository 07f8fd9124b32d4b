/*
 * Checks that state reached through static names belongs to the current runtime, so several games
 * can share a process. Creating a game or host makes its runtime current, and static members then
 * resolve to that runtime's values. The tests switch runtimes by MakeCurrent or by stepping a
 * host, and also follow the current runtime into tasks and across two threads.
 */
using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Services;

namespace Tiltini.Tests.RuntimeTests;

public class PerRuntimeTests
{
    /// <summary>What the game's static names reach, read while the current runtime is the one to look at.</summary>
    private static object?[] Statics() =>
    [
        DataManager.Instance, Master.Instance, AudioManager.Instance, PoolManager.Instance, AdsManager.instance,
        ServicesManager.instance, AnalyticsManager.instance, RemoteConfigControl.instance, GameSettings.Current,
        Platform.Rendering.Camera.main, GUI.skin, AppOpenAdManager.Instance,
    ];

    [Fact]
    public void Two_games_in_one_process_each_keep_their_own_managers_settings_and_listeners()
    {
        using var a = new TestGame(settings: new GameSettings { seed = 3, productName = "A" });
        var ofA = Statics();
        int shakesA = 0;
        EventManager.OnShake += () => shakesA++;
        AdsManager.forceAdsPosition = "from A";

        // From here B is current, so the same static names must yield B's objects and A's listener
        // must stay silent.
        using var b = new TestGame(settings: new GameSettings { seed = 4, productName = "B" });
        var ofB = Statics();
        Assert.Equal("B", GameSettings.Current.productName);
        Assert.Equal("", AdsManager.forceAdsPosition);
        EventManager.RaiseShake();
        Assert.Equal(0, shakesA);
        for (int i = 0; i < ofA.Length; i++)
        {
            Assert.NotNull(ofB[i]);
            Assert.NotSame(ofA[i], ofB[i]);
        }

        // Switching back must return the very objects captured in ofA, along with A's settings and
        // its one subscription; the shake raised under B must not have been counted.
        a.Runtime.MakeCurrent();
        Assert.Equal(ofA, Statics());
        Assert.Equal("A", GameSettings.Current.productName);
        Assert.Equal("from A", AdsManager.forceAdsPosition);
        EventManager.RaiseShake();
        Assert.Equal(1, shakesA);
    }

    [Fact]
    public async Task A_value_belongs_to_the_runtime_that_set_it_and_follows_the_work_that_game_starts()
    {
        // The factory supplies the value for a runtime that has not set one, so 5 means untouched
        // and 7 means set.
        var slot = new PerRuntime<int>(static () => 5);
        using var first = new HeadlessHost(seed: 1);
        slot.Value = 7;
        // Work the game hands to another thread still sees its runtime.
        Assert.Equal((first.Runtime, 7), await Task.Run(() => (Runtime.Current, slot.Value)));

        using var second = new HeadlessHost(seed: 2);
        Assert.Equal(5, slot.Value);
        // The indexer reads the slot of a named runtime without making it current.
        Assert.Equal(7, slot[first.Runtime]);
        first.Step(); // a frame makes its runtime current again
        Assert.Equal(7, slot.Value);
    }

    [Fact]
    public async Task Games_on_two_threads_at_once_never_see_each_other()
    {
        // Plays one game on the calling thread and returns how many shakes its own listener heard,
        // or -1 as soon as the settings or the current runtime belong to another game.
        int Play(int seed)
        {
            using var g = new TestGame(settings: new GameSettings { seed = seed });
            int shakes = 0;
            EventManager.OnShake += () => shakes++;
            for (int i = 0; i < 200; i++)
            {
                EventManager.RaiseShake();
                g.Host.Step();
                if (GameSettings.Current.seed != seed || !ReferenceEquals(Runtime.Current, g.Runtime)) return -1;
            }
            return shakes;
        }
        var results = await Task.WhenAll(Task.Run(() => Play(21)), Task.Run(() => Play(22)));
        // Exactly 200 means that each raise reached its own game's listener once; shakes leaking
        // between the games would change the counts.
        Assert.Equal([200, 200], results);
    }
}
