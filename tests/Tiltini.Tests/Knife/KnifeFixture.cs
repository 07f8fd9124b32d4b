using System.Numerics;
using Tiltini.Core;
using Tiltini.Knife;
using Tiltini.Knife.Game;
using Tiltini.Knife.Scenes;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Drink;

namespace Tiltini.Tests.Knife;

/// <summary>The Blendaria scene on the headless host, with a fixed date and seed and taps under the test's control.</summary>
public sealed class KnifeFixture : IDisposable
{
    /// <summary>A point of the picture with nothing on it to tap: the middle, where the rings spin.</summary>
    public static readonly Vector2 Stage = new(540, 900);

    public readonly TestGame Game;
    public readonly CountingAudio Audio = new();
    public Runtime Rt => Game.Runtime;
    public HeadlessHost Host => Game.Host;
    public IPreferenceStore Prefs => Game.Prefs;
    public GameManager Gm => GameManager.Current!;
    public KnifeScript Knife => Gm.WaitingKnife!;
    public MixerScript Mixer => MixerScript.Current!;
    public TimerController Timer => Gm.Timer!;
    public LifeController Lives => Gm.Lives!;

    /// <param name="knifeOffers">
    /// Whether collected coins bring the knife offer. It comes with every blended ring while a knife is
    /// affordable (every visit starts with 9,999 coins) and covers the play, so only the tests about it
    /// keep it on.
    /// </param>
    public KnifeFixture(int seed = 5, DateTime? now = null, Action<IPreferenceStore>? prefs = null, Action<Runtime>? beforeStart = null, ScriptedAdNetwork? ads = null, IPreferenceStore? store = null, bool knifeOffers = false)
    {
        store ??= new MemoryPreferenceStore();
        prefs?.Invoke(store);
        Game = new TestGame(store, new GameSettings { seed = seed }, Constant.Fruit_Scene, now ?? new DateTime(2025, 6, 2, 18, 0, 0), rt =>
        {
            AudioSystem.Install(rt, Audio);
            if (ads is not null) { rt.SetService<IAdMediationSdk>(ads); rt.SetService<IAppOpenAdSdk>(ads); }
            beforeStart?.Invoke(rt);
        });
        Audio.Clock = () => Rt.Clock.time;
        Host.Steps(2);
        if (!knifeOffers && Tiltini.Knife.Shop.CoinScript.Current is { } coins) coins.checkBuyKnife = false;
    }

    public void Step(int frames = 1) => Host.Steps(frames);
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>A press and release at <paramref name="at"/> (the stage when not given), one frame each.</summary>
    public void Tap(Vector2? at = null)
    {
        var p = at ?? Stage;
        Host.Input.PressPointer(p);
        Step();
        Host.Input.ReleasePointer(p);
        Step();
    }

    /// <summary>
    /// Taps the live control of that name as a player would, and lets a frame pass. Like a player, it
    /// waits for a panel that has just come up to take taps.
    /// </summary>
    public void TapObject(string name)
    {
        if (Rt.Scenes.FindObject(g => g.name == name) is { } go && go.GetComponentInParent<Tiltini.Knife.UI.TapGuard>() is { } guard)
            Assert.True(Host.RunUntil(() => !guard.Guarding, 1f), $"{name} never took taps");
        Assert.True(EventSystem.For(Rt).TapObject(name), $"could not tap {name}");
        Step();
    }

    /// <summary>Lets the frames pass until the play field takes taps again (a panel that just closed is gone).</summary>
    public void WaitForField() => Assert.True(Host.RunUntil(() => !EventSystem.For(Rt).fieldClosed, 2f), "the play field never took taps");

    /// <summary>The first tap of the level, then waits until the ring's targets are in place.</summary>
    public void StartLevel()
    {
        WaitForField();
        Tap();
        Run(0.3f);
    }

    /// <summary>Throws the waiting knife and lets it fly until the next one waits and this one is gone.</summary>
    public void Throw(float flight = 1.6f)
    {
        WaitForField();
        Tap();
        Run(flight);
    }

    /// <summary>Replaces the ring in play with <paramref name="build"/>'s targets at fixed places; returns it.</summary>
    public GameObject PutRing(params (Vector3 at, string tag)[] targets)
    {
        if (Gm.activeFruitCont is { } old) SceneEntity.Destroy(old);
        Step();
        var ring = new GameObject("TestRing");
        ring.transform.position = KnifeLayout.RingPosition;
        Modules.TotalFruit = 0;
        foreach (var (at, tag) in targets)
        {
            var template = tag == "Fruits" ? Modules.listFriuts![0] : Modules.listBooms![tag == "BoomGold" ? 1 : 0];
            var t = SceneEntity.Instantiate(template, ring.transform);
            t.transform.position = at;
            t.SetActive(true);
            if (tag == "Fruits") Modules.TotalFruit++;
        }
        Gm.activeFruitCont = ring;
        Step(2);
        return ring;
    }

    public void Dispose() => Game.Dispose();
}
