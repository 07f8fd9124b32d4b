using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Usage: <c>AudioSystem.Install(rt, RaylibAudio.CreateBackend())</c>.
/// </summary>
public static class RaylibAudio
{
    /// <summary>
    /// Opens the audio device and returns a back end that plays through it; with no device (as on a build
    /// machine) one warning is logged and the headless back end comes back, so playback time still passes.
    /// </summary>
    public static IAudioBackend CreateBackend() => AudioSystem.CreateOrFallback(static () =>
    {
        // Without a device the sound libraries below Raylib (ALSA, JACK) print dozens of lines and Raylib
        // a warning of its own; the game's one line says all that matters, so they are kept quiet.
        using (QuietStandardError.Begin()) InitAudioDevice();
        return IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }, "sound device");
}

/// <summary>Sends what native code writes to standard error to nowhere until disposed (Unix only).</summary>
internal sealed class QuietStandardError : IDisposable
{
    private readonly int _saved;
    private readonly TraceLogLevel? _level;

    private QuietStandardError(int saved, TraceLogLevel? level) { _saved = saved; _level = level; }

    /// <summary>Dispose on the thread that began it: the game's log lines from other threads wait meanwhile.</summary>
    public static IDisposable Begin()
    {
        Log.StandardErrorGate.Enter();
        TraceLogLevel? level = null;
        if (Environment.GetEnvironmentVariable("TILTINI_RAYLIB_LOG") is not { Length: > 0 })
        {
            SetTraceLogLevel(TraceLogLevel.None);
            level = TraceLogLevel.Warning;
        }
        int saved = -1;
        if (!OperatingSystem.IsWindows() && level is not null)
        {
            try
            {
                Console.Error.Flush();
                saved = dup(2);
                int nul = open("/dev/null", 1 /* O_WRONLY */);
                if (saved >= 0 && nul >= 0) _ = dup2(nul, 2);
                if (nul >= 0) _ = close(nul);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }
        return new QuietStandardError(saved, level);
    }

    public void Dispose()
    {
        if (_saved >= 0)
        {
            _ = dup2(_saved, 2);
            _ = close(_saved);
        }
        if (_level is { } l) SetTraceLogLevel(l);
        Log.StandardErrorGate.Exit();
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int open(string path, int flags);
}

/// <summary>
/// Plays voices on the device while a headless back end keeps their time, so that positions, ends and
/// pauses behave exactly as without a device. One-shots are aliases of a clip's loaded sound, so that
/// the same clip overlaps itself; looping clips stream as music.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly HeadlessAudioBackend _clock = new();
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<Sound>> _spareAliases = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Native> _natives = new();
    private readonly List<int> _ended = new();
    private float _master = 1f;
    private bool _paused, _disposed;

    private struct Native
    {
        public string key;
        public bool isMusic;
        public Sound sound;
        public Music music;
        public bool paused;
    }

    public string name => "raylib";

    public bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            _clock.paused = value;
            foreach (var (_, n) in _natives) ApplyPause(n, value || n.paused);
        }
    }

    public float masterVolume
    {
        get => _master;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_master == value) return;
            _master = value;
            SetMasterVolume(value);
        }
    }

    public int Start(AudioClip clip, float volume, float pitch, bool loop, double startTime = 0)
    {
        int id = _clock.Start(clip, volume, pitch, loop, startTime);
        if (clip.path is null) return id; // a clip made in code only keeps time
        try
        {
            Native n;
            if (loop)
            {
                var m = LoadMusicStream(clip.path);
                if (!IsMusicValid(m)) return id;
                m.Looping = true;
                n = new Native { key = clip.path, isMusic = true, music = m };
                PlayMusicStream(m);
                if (startTime > 0) SeekMusicStream(m, (float)startTime);
            }
            else
            {
                if (!_sounds.TryGetValue(clip.path, out var baseSound))
                {
                    baseSound = LoadSound(clip.path);
                    _sounds[clip.path] = baseSound;
                }
                if (!IsSoundValid(baseSound)) return id;
                var alias = _spareAliases.TryGetValue(clip.path, out var spare) && spare.Count > 0 ? spare.Pop() : LoadSoundAlias(baseSound);
                n = new Native { key = clip.path, sound = alias };
                PlaySound(alias);
            }
            _natives[id] = n;
            ApplyVolume(n, volume);
            ApplyPitch(n, pitch);
            if (_paused) ApplyPause(n, true);
        }
        catch (Exception e) { Log.Error($"Playing {clip.name} failed: {e.Message}"); }
        return id;
    }

    public void Stop(int voice)
    {
        _clock.Stop(voice);
        Release(voice);
    }

    public void SetPaused(int voice, bool p)
    {
        _clock.SetPaused(voice, p);
        if (!_natives.TryGetValue(voice, out var n)) return;
        n.paused = p;
        _natives[voice] = n;
        ApplyPause(n, p || _paused);
    }

    public void SetVolume(int voice, float volume)
    {
        _clock.SetVolume(voice, volume);
        if (_natives.TryGetValue(voice, out var n)) ApplyVolume(n, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        _clock.SetPitch(voice, pitch);
        if (_natives.TryGetValue(voice, out var n)) ApplyPitch(n, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        _clock.SetLoop(voice, loop);
        if (!_natives.TryGetValue(voice, out var n) || !n.isMusic) return;
        n.music.Looping = loop;
        _natives[voice] = n;
    }

    public void Seek(int voice, double seconds)
    {
        _clock.Seek(voice, seconds);
        // Sounds cannot seek; streamed music can.
        if (_natives.TryGetValue(voice, out var n) && n.isMusic) SeekMusicStream(n.music, (float)seconds);
    }

    public bool IsActive(int voice) => _clock.IsActive(voice);
    public bool IsPaused(int voice) => _clock.IsPaused(voice);
    public double GetTime(int voice) => _clock.GetTime(voice);
    public float GetVolume(int voice) => _clock.GetVolume(voice);

    public void Advance(float realSeconds)
    {
        _clock.Advance(realSeconds);
        foreach (var (id, n) in _natives)
        {
            if (!_clock.IsActive(id)) _ended.Add(id);
            else if (n.isMusic && !_paused) UpdateMusicStream(n.music);
        }
        foreach (var id in _ended) Release(id);
        _ended.Clear();
    }

    private void Release(int voice)
    {
        if (!_natives.Remove(voice, out var n)) return;
        if (n.isMusic)
        {
            StopMusicStream(n.music);
            UnloadMusicStream(n.music);
            return;
        }
        StopSound(n.sound);
        if (!_spareAliases.TryGetValue(n.key, out var spare)) _spareAliases[n.key] = spare = new Stack<Sound>();
        spare.Push(n.sound);
    }

    private static void ApplyVolume(in Native n, float v)
    {
        if (n.isMusic) SetMusicVolume(n.music, v); else SetSoundVolume(n.sound, v);
    }

    private static void ApplyPitch(in Native n, float p)
    {
        p = MathF.Max(0.01f, p);
        if (n.isMusic) SetMusicPitch(n.music, p); else SetSoundPitch(n.sound, p);
    }

    private static void ApplyPause(in Native n, bool p)
    {
        if (n.isMusic) { if (p) PauseMusicStream(n.music); else ResumeMusicStream(n.music); }
        else { if (p) PauseSound(n.sound); else ResumeSound(n.sound); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _natives.Keys.ToArray()) Release(id);
        foreach (var (_, stack) in _spareAliases) foreach (var a in stack) UnloadSoundAlias(a);
        foreach (var (_, s) in _sounds) UnloadSound(s);
        _spareAliases.Clear();
        _sounds.Clear();
        CloseAudioDevice();
    }
}
