namespace Tiltini.Platform.Audio;

/// <summary>
/// What plays sound. Audio sources start voices (one playing instance of a clip) and steer them by id;
/// the back end moves playback on once per frame. A phone port implements this over its sound engine.
/// Voice ids are never 0, and an id that has ended or been stopped is simply no longer active.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string name { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startTime"/> seconds; returns the voice id.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop, double startTime = 0);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, double seconds);

    /// <summary>Playing or paused: neither ended nor stopped.</summary>
    bool IsActive(int voice);
    bool IsPaused(int voice);
    /// <summary>Playback position in seconds into the clip (0 for a voice that is not active).</summary>
    double GetTime(int voice);
    float GetVolume(int voice);

    /// <summary>Everything held (the application is in the background, or the listener is paused).</summary>
    bool paused { get; set; }
    float masterVolume { get; set; }

    /// <summary>Moves playback on by <paramref name="realSeconds"/>; voices that reach their end stop.</summary>
    void Advance(float realSeconds);
}
