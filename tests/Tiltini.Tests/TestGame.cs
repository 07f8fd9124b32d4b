using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Tests;

/// <summary>A headless game with the game's scenes registered, for tests that play it frame by frame.</summary>
public sealed class TestGame : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Prefs { get; }
    private readonly Storage.TempDir _data = new();

    public TestGame(IPreferenceStore? prefs = null, GameSettings? settings = null, string? scene = null, DateTime? now = null, Action<Runtime>? beforeStart = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        settings ??= new GameSettings { seed = 7 };
        Host = new HeadlessHost(Prefs, seed: settings.seed == 0 ? 7 : settings.seed, now: now ?? settings.now);
        // A folder of its own: games run side by side in the tests, and each writes its event logs there.
        GameLauncher.Configure(Host.Runtime, settings, _data.Path);
        beforeStart?.Invoke(Host.Runtime);
        GameScenes.Start(Host.Runtime, settings, scene ?? GameScenes.Loading);
        Host.Step();
        // The boot routine takes a few frames (it waits for each manager in turn).
        Host.RunUntil(() => Master.HasInstance && Master.Instance.isMasterReady, 2f);
    }

    public void Run(float seconds) => Host.Run(seconds);

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
