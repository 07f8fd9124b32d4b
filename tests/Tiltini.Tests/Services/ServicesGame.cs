using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;
using Tiltini.Services;
using Tiltini.Tests.Storage;

namespace Tiltini.Tests.Services;

/// <summary>
/// A headless game with the persistent managers up in an empty scene, a data folder of its own, a
/// fixed date and, unless told otherwise, a scripted advert network.
/// </summary>
public sealed class ServicesGame : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 14, 9, 30, 0);

    private readonly TempDir? _ownDir;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Prefs { get; }
    public GameSettings Settings { get; }
    public ScriptedAdNetwork? Ads { get; }
    public string DataDir { get; }
    public List<string> Toasts { get; } = new();

    public ServicesGame(GameSettings? settings = null, IPreferenceStore? prefs = null, bool scriptedAds = true,
        Action<Runtime>? services = null, string? dataDir = null, Action<IPreferenceStore>? before = null)
    {
        Settings = settings ?? new GameSettings();
        if (Settings.seed == 0) Settings.seed = 7;
        Prefs = prefs ?? new MemoryPreferenceStore();
        before?.Invoke(Prefs);
        if (dataDir is null) { _ownDir = new TempDir(); dataDir = _ownDir.Path; }
        DataDir = dataDir;
        Host = new HeadlessHost(Prefs, Settings.seed, Start);
        Runtime.Platform.Toast = Toasts.Add;
        if (scriptedAds)
        {
            Ads = new ScriptedAdNetwork();
            Runtime.SetService<IAdMediationSdk>(Ads);
            Runtime.SetService<IAppOpenAdSdk>(Ads);
        }
        services?.Invoke(Runtime);
        GameLauncher.Configure(Runtime, Settings, DataDir);
        Runtime.Scenes.Register("Empty", static _ => { });
        GameScenes.Start(Runtime, Settings, "Empty");
        Host.Step();
    }

    public AdsManager Manager => AdsManager.instance!;
    public RemoteConfigControl Remote => RemoteConfigControl.instance!;
    public HouseAdNetwork? House => Runtime.GetService<HouseAdNetwork>();

    public void Steps(int frames = 1) => Host.Steps(frames);
    public void Run(float seconds) => Host.Run(seconds);
    public void Quit() => Host.Quit();

    /// <summary>Runs frames until <paramref name="done"/> holds, giving threads of the services time to answer.</summary>
    public bool RunUntil(Func<bool> done, double wallSeconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The scripted SDK has started and the player has finished a first drink: interstitials may show.</summary>
    public ServicesGame Eligible()
    {
        Ads!.CompleteInitialization();
        Prefs.SetInt("drank", 1);
        Steps();
        return this;
    }

    public string[] Lines(string file)
    {
        var path = Path.Combine(DataDir, file);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose()
    {
        Host.Dispose();
        _ownDir?.Dispose();
    }
}
