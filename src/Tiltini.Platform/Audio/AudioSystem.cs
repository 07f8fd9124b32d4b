namespace Tiltini.Platform.Audio;

/// <summary>
/// The sound back end of one runtime. Hosts install theirs; without one, sources get the headless back
/// end, so a game without a window (or without a sound device) still has clips that start, run and end.
/// Playback moves on with real time once per frame and stands still while the application is paused.
/// </summary>
public static class AudioSystem
{
    private sealed class Ticker
    {
        public IAudioBackend backend = null!;
        public bool listenerPaused;
        public float listenerVolume = 1f;
        public Runtime runtime = null!;

        public void Tick()
        {
            backend.paused = listenerPaused || runtime.IsPaused;
            backend.masterVolume = listenerVolume;
            backend.Advance(runtime.Clock.unscaledDeltaTime);
        }
    }

    /// <summary>Makes <paramref name="backend"/> the runtime's sound; the previous one is disposed.</summary>
    public static IAudioBackend Install(Runtime rt, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var t = rt.GetService<Ticker>();
        if (t is null)
        {
            t = new Ticker { runtime = rt };
            rt.SetService(t);
            // Before the frame's updates: they see playback moved on by the time since the last frame.
            rt.PreUpdate += t.Tick;
        }
        else if (!ReferenceEquals(t.backend, backend)) t.backend.Dispose();
        t.backend = backend;
        rt.SetService(backend);
        return backend;
    }

    /// <summary>The runtime's back end, the headless one when the host installed none.</summary>
    public static IAudioBackend For(Runtime rt) => rt.GetService<Ticker>()?.backend ?? Install(rt, new HeadlessAudioBackend());

    /// <summary>
    /// Runs <paramref name="create"/>; when it fails or yields nothing, writes one warning and gives the
    /// headless back end instead, so the game runs the same and playback time still passes.
    /// </summary>
    public static IAudioBackend CreateOrFallback(Func<IAudioBackend?> create, string what = "sound device")
    {
        string reason;
        try
        {
            if (create() is { } b) return b;
            reason = "not available";
        }
        catch (Exception e) { reason = e.Message; }
        Log.Warning($"No {what} ({reason}): the game runs without sound.");
        return new HeadlessAudioBackend();
    }

    internal static void SetListenerPause(Runtime rt, bool paused)
    {
        For(rt);
        var t = rt.GetService<Ticker>()!;
        t.listenerPaused = paused;
        t.backend.paused = paused || rt.IsPaused;
    }
    internal static bool GetListenerPause(Runtime rt) => rt.GetService<Ticker>()?.listenerPaused ?? false;
    internal static void SetListenerVolume(Runtime rt, float v)
    {
        For(rt);
        var t = rt.GetService<Ticker>()!;
        t.listenerVolume = Math.Clamp(v, 0f, 1f);
        t.backend.masterVolume = t.listenerVolume;
    }
    internal static float GetListenerVolume(Runtime rt) => rt.GetService<Ticker>()?.listenerVolume ?? 1f;
}
