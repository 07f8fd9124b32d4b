using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;
using Tiltini.Services;
using Tiltini.Tests.Storage;

namespace Tiltini.Tests.Road;

/// <summary>Analytics events as the game sent them.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly List<string> _events = new();
    public IReadOnlyList<string> Events { get { lock (_events) return _events.ToArray(); } }

    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        lock (_events) _events.Add(name + string.Concat(parameters.Select(p => $" {p.Name}={p.Value}")));
    }
}

/// <summary>
/// The whole game on the headless host, as a player meets it: a fixed date, a scripted advert
/// network, a phone's cameras, recorded analytics and opened addresses, and a network that a test
/// can take away. <paramref name="before"/> runs after the first scene is built and before its
/// first frame (the moment the loading screen and home screen read the remote values).
/// </summary>
public sealed class RoadGame : IDisposable
{
    public static readonly DateTime Start = new(2025, 6, 2, 18, 0, 0);

    private readonly TempDir _dir = new();

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Prefs { get; }
    public GameSettings Settings { get; }
    public ScriptedAdNetwork Ads { get; } = new();
    public FakeCameraService Cameras { get; } = FakeCameraService.Phone();
    public RecordingAnalytics Analytics { get; } = new();
    public List<string> OpenedUrls { get; } = new();
    public NetworkReachability Network { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <param name="store">the preferences of an earlier run, to play a restart; a fresh store by default</param>
    public RoadGame(string scene = GameScenes.Loading, Action<IPreferenceStore>? prefs = null, Action<RoadGame>? before = null,
        int? juice = null, IPreferenceStore? store = null)
    {
        Settings = new GameSettings { seed = 7, advertShowTimeout = 30f };
        Prefs = store ?? new MemoryPreferenceStore();
        prefs?.Invoke(Prefs);
        Host = new HeadlessHost(Prefs, Settings.seed, Start);
        var platform = Runtime.Platform;
        platform.Reachability = () => Network;
        platform.OpenUrl = url => { OpenedUrls.Add(url); return true; };
        Runtime.SetService<IAdMediationSdk>(Ads);
        Runtime.SetService<IAppOpenAdSdk>(Ads);
        Runtime.SetService<IAnalyticsService>(Analytics);
        Runtime.SetService<ICameraService>(Cameras);
        GameLauncher.Configure(Runtime, Settings, _dir.Path);
        GameScenes.Start(Runtime, Settings, scene, juice);
        before?.Invoke(this);
        Host.Step();
    }

    public string SceneName => Runtime.Scenes.ActiveScene.name;
    public RemoteConfigControl Remote => RemoteConfigControl.instance!;

    public void Step(int frames = 1) => Host.Steps(frames);
    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Runs until <paramref name="scene"/> is the active scene; false when it did not come in time.</summary>
    public bool RunUntilScene(string scene, float maxSeconds = 20f) => Host.RunUntil(() => SceneName == scene, maxSeconds);

    /// <summary>Taps the live object of that name as a player would; fails the test when it cannot be tapped.</summary>
    public void Tap(string name)
    {
        Assert.True(EventSystem.For(Runtime).TapObject(name), $"could not tap {name}");
    }

    public GameObject? Find(string name) => Runtime.Scenes.FindObject(g => g.name == name);

    public T? Find<T>() where T : Component => SceneEntity.FindObjectOfType<T>();

    /// <summary>
    /// Interstitials may show and each request shows one: the SDK is up, the first drink is done, an
    /// advert is loaded and no interval holds the next one back.
    /// </summary>
    public void AdvertsDue()
    {
        Ads.CompleteInitialization();
        Prefs.SetInt("drank", 1);
        Remote.inter_ad_capping_time = 0;
        Ads.InterstitialReady = true;
        Step();
    }

    /// <summary>The interstitial on screen closes; a new one is loaded for the next request.</summary>
    public void CloseInterstitial()
    {
        Ads.Interstitial.RaiseDisplayed(Settings.interstitialAdUnitId);
        Ads.Interstitial.RaiseHidden(Settings.interstitialAdUnitId);
        Ads.InterstitialReady = true;
    }

    /// <summary>Placements of the interstitials shown so far, in order.</summary>
    public string[] ShownPlacements() =>
        Ads.Calls.Where(c => c.StartsWith("ShowInterstitial ", StringComparison.Ordinal)).Select(c => c.Split(' ')[2]).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        _dir.Dispose();
    }
}
