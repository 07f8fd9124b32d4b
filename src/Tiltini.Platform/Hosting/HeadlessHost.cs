using Tiltini.Platform.Storage;

namespace Tiltini.Platform.Hosting;

/// <summary>
/// Runs a game without a window: frames of exactly 1/60 s (fixed steps of 0.02 s), as fast as
/// the machine allows, with real time advancing with the frames, a fixed date and a seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public Runtime Runtime { get; }
    private DateTime _start;
    private readonly bool _fixedDate;

    public HeadlessHost(IPreferenceStore? prefs = null, int seed = 1, DateTime? now = null, PlatformServices? platform = null)
    {
        platform ??= new PlatformServices();
        platform.IsHeadless = true;
        Runtime = new Runtime(prefs, platform, seed);
        _fixedDate = now is not null;
        _start = now ?? DateTime.Now;
        // The local clock moves on with the frames, from the fixed start when one is given.
        if (_fixedDate) platform.Now = () => _start.AddSeconds(Runtime.Clock.realtimeSinceStartup);
    }

    public InputState Input => Runtime.Input;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameTime);

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (a replay steps as the recorded game did).</summary>
    public void Step(float dt) => Runtime.Frame(dt);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed or the game asks to quit.</summary>
    public void Run(float seconds)
    {
        double end = Runtime.Clock.realtimeSinceStartup + seconds - 1e-6;
        while (Runtime.Clock.realtimeSinceStartup < end && !Runtime.QuitRequested) Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        double end = Runtime.Clock.realtimeSinceStartup + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.realtimeSinceStartup >= end || Runtime.QuitRequested) return condition();
            Step();
        }
        return true;
    }

    public void Steps(int frames) { for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Step(); }

    /// <summary>Quits as the application does: quit hooks, then a flush of the store.</summary>
    public void Quit() => Runtime.Quit();

    public void Dispose() => Runtime.Dispose();
}
