/*
 * Simulates playback by keeping a time for each voice in an array of slots and moving it on in
 * Advance, which the owner calls with elapsed real time. Start takes a freed slot or the next
 * unused one and returns an id that packs slot and generation. The steering and query calls
 * resolve that id through Slot, so a stale id does nothing or reads as zero or false. Stop and a
 * clip's end both go through End, which frees the slot for reuse.
 */
namespace Tiltini.Platform.Audio;

/// <summary>
/// Sound without a device: every voice keeps its playback position as a phone's sound engine would
/// (advanced in real time, scaled by pitch, held while paused), so a clip ends when it would have ended.
/// The window's back end uses one of these as its clock too.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public AudioClip? clip;
        public double time;
        public float volume, pitch;
        public bool loop, paused, active;
        public ushort generation;
    }

    private Voice[] _voices = new Voice[16];
    private readonly Stack<int> _free = new();
    private int _used;

    public string name => "headless";
    public bool paused { get; set; }
    public float masterVolume { get; set; } = 1f;

    /// <summary>Voices that are playing or paused.</summary>
    public int activeVoiceCount { get; private set; }

    public int Start(AudioClip clip, float volume, float pitch, bool loop, double startTime = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_used == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
            slot = _used++;
        }
        // Taken after the possible resize, since a reference from before it would point into the
        // old array.
        ref var v = ref _voices[slot];
        // A new generation makes ids from the slot's earlier voices stale; after 65535 it wraps to
        // 0, which is skipped.
        v.generation++;
        if (v.generation == 0) v.generation = 1;
        v.clip = clip;
        v.time = Math.Clamp(startTime, 0, clip.length);
        v.volume = volume;
        v.pitch = MathF.Max(0f, pitch);
        v.loop = loop;
        v.paused = false;
        v.active = true;
        activeVoiceCount++;
        return Id(slot, v.generation);
    }

    /// <summary>
    /// Slot 2 at generation 3 gives 3 * 65536 + 3 = 196611. Adding 1 to the slot keeps the id from
    /// being 0.
    /// </summary>
    private static int Id(int slot, ushort generation) => (generation << 16) | (slot + 1);

    /// <summary>The slot of a live voice, or -1.</summary>
    private int Slot(int id)
    {
        int slot = (id & 0xFFFF) - 1;
        if (slot < 0 || slot >= _used) return -1;
        ref var v = ref _voices[slot];
        return v.active && v.generation == (ushort)(id >>> 16) ? slot : -1;
    }

    /// <summary>
    /// Expects a live slot: ending one twice would push it twice and let two voices share it.
    /// </summary>
    private void End(int slot)
    {
        ref var v = ref _voices[slot];
        v.active = false;
        v.clip = null;
        v.time = 0;
        activeVoiceCount--;
        _free.Push(slot);
    }

    public void Stop(int voice) { int s = Slot(voice); if (s >= 0) End(s); }
    public void SetPaused(int voice, bool paused) { int s = Slot(voice); if (s >= 0) _voices[s].paused = paused; }
    public void SetVolume(int voice, float volume) { int s = Slot(voice); if (s >= 0) _voices[s].volume = volume; }
    public void SetPitch(int voice, float pitch) { int s = Slot(voice); if (s >= 0) _voices[s].pitch = MathF.Max(0f, pitch); }
    public void SetLoop(int voice, bool loop) { int s = Slot(voice); if (s >= 0) _voices[s].loop = loop; }

    public void Seek(int voice, double seconds)
    {
        int s = Slot(voice);
        // Seeking to the full length does not end the voice here; the next Advance that moves it
        // ends or loops it.
        if (s >= 0) _voices[s].time = Math.Clamp(seconds, 0, _voices[s].clip!.length);
    }

    public bool IsActive(int voice) => Slot(voice) >= 0;
    public bool IsPaused(int voice) { int s = Slot(voice); return s >= 0 && _voices[s].paused; }
    public double GetTime(int voice) { int s = Slot(voice); return s >= 0 ? _voices[s].time : 0; }
    public float GetVolume(int voice) { int s = Slot(voice); return s >= 0 ? _voices[s].volume : 0f; }

    public void Advance(float realSeconds)
    {
        if (paused || realSeconds <= 0f) return;
        for (int i = 0; i < _used; i++)
        {
            ref var v = ref _voices[i];
            if (!v.active || v.paused) continue;
            double len = v.clip!.length;
            v.time += realSeconds * v.pitch;
            if (v.time < len) continue;
            if (!v.loop) End(i);
            else v.time = len > 0 ? v.time % len : 0;
        }
    }

    public void Dispose() { }
}
