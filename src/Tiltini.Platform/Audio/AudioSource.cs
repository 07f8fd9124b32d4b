namespace Tiltini.Platform.Audio;

/// <summary>
/// Plays clips on its scene object: one main clip (<see cref="Play"/>, with looping, pause and a playback
/// position) and any number of overlapping one-shots that mix on top. Muting keeps everything running
/// silently. Disabling the source stops it; a source that plays on awake starts again when re-enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute;
    public bool playOnAwake = true;

    // Voices belong to this copy alone: a copy of a playing template starts silent.
    [NotCopied] private int _voice;
    [NotCopied] private bool _paused;
    [NotCopied] private List<(int voice, float scale)>? _oneShots;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // Changing the clip of a playing source stops it, as on a phone.
            StopMain();
            _clip = value;
        }
    }

    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    public float pitch { get => _pitch; set { _pitch = value; if (IsMainActive(out var b)) b.SetPitch(_voice, value); } }
    public bool loop { get => _loop; set { _loop = value; if (IsMainActive(out var b)) b.SetLoop(_voice, value); } }
    public bool mute { get => _mute; set { _mute = value; ApplyVolume(); } }

    private static IAudioBackend Backend => AudioSystem.For(Runtime.Current);

    private bool IsMainActive(out IAudioBackend backend)
    {
        backend = null!;
        if (_voice == 0 || Runtime.CurrentOrNull is null) return false;
        backend = Backend;
        if (backend.IsActive(_voice)) return true;
        _voice = 0;
        _paused = false;
        return false;
    }

    /// <summary>True while the main clip or a one-shot is audible-or-muted and not paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (IsMainActive(out var b) && !_paused) return true;
            return !_paused && PruneOneShots() > 0;
        }
    }

    /// <summary>Playback position of the main clip in seconds; setting it seeks.</summary>
    public float time
    {
        get => IsMainActive(out var b) ? (float)b.GetTime(_voice) : 0f;
        set { if (IsMainActive(out var b)) b.Seek(_voice, Math.Max(0f, value)); }
    }

    /// <summary>Playback position of the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => IsMainActive(out var b) && _clip is not null ? (int)Math.Min(b.GetTime(_voice) * _clip.frequency, _clip.samples) : 0;
        set { if (IsMainActive(out var b) && _clip is not null) b.Seek(_voice, Math.Max(0, value) / (double)_clip.frequency); }
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (Runtime.CurrentOrNull is null) return;
        if (IsMainActive(out var b)) b.SetVolume(_voice, Effective(1f));
        if (_oneShots is null) return;
        b = Backend;
        foreach (var (v, s) in _oneShots) b.SetVolume(v, Effective(s));
    }

    /// <summary>Starts the clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        if (_clip is null) { Log.Warning($"{name}: Play() on an audio source without a clip"); return; }
        if (!isActiveAndEnabled) { Log.Warning($"{name}: cannot play a disabled audio source"); return; }
        StopMain();
        var b = Backend;
        _voice = b.Start(_clip, Effective(1f), _pitch, _loop);
        _paused = false;
        ResumeOneShots(b);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (_oneShots is null || Runtime.CurrentOrNull is null) return;
        var b = Backend;
        foreach (var (v, _) in _oneShots) b.Stop(v);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice != 0 && Runtime.CurrentOrNull is not null) Backend.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (Runtime.CurrentOrNull is null) return;
        var b = Backend;
        if (IsMainActive(out _)) b.SetPaused(_voice, true);
        if (_oneShots is not null) foreach (var (v, _) in _oneShots) b.SetPaused(v, true);
        _paused = true;
    }

    /// <summary>Carries on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!_paused || Runtime.CurrentOrNull is null) return;
        var b = Backend;
        if (IsMainActive(out _)) b.SetPaused(_voice, false);
        ResumeOneShots(b);
        _paused = false;
    }

    private void ResumeOneShots(IAudioBackend b)
    {
        if (_oneShots is null) return;
        foreach (var (v, _) in _oneShots) b.SetPaused(v, false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source plays; it ignores the source's clip and looping.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!isActiveAndEnabled) { Log.Warning($"{name}: cannot play a disabled audio source"); return; }
        PruneOneShots();
        _oneShots ??= new List<(int, float)>(4);
        int v = Backend.Start(oneShot, Effective(volumeScale), _pitch, loop: false);
        _oneShots.Add((v, volumeScale));
    }

    /// <summary>Forgets one-shots that have ended; returns how many still sound.</summary>
    private int PruneOneShots()
    {
        if (_oneShots is null || _oneShots.Count == 0 || Runtime.CurrentOrNull is null) return 0;
        var b = Backend;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!b.IsActive(_oneShots[i].voice)) _oneShots.RemoveAt(i);
        return _oneShots.Count;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>The ear of the scene. One is enough; pausing or turning down the listener affects every source.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Holds every voice where it is (the game's own pause menu, for one).</summary>
    public static bool pause
    {
        get => AudioSystem.GetListenerPause(Runtime.Current);
        set => AudioSystem.SetListenerPause(Runtime.Current, value);
    }

    /// <summary>Master volume in [0, 1].</summary>
    public static float volume
    {
        get => AudioSystem.GetListenerVolume(Runtime.Current);
        set => AudioSystem.SetListenerVolume(Runtime.Current, value);
    }
}
