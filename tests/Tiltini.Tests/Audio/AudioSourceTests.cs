/*
 * Checks that sound sources, voice backends and clips keep correct time without a sound device.
 * The source tests put a speaker on a headless host, advance it in steps of 1/60 s and compare
 * position and playing state. The host is made before any source, since game objects are created
 * without naming a runtime. The backend tests cover the fallback when a device cannot be opened
 * and the ids that name voices. The clip tests feed hand-built WAV bytes to the header reader and
 * load game sounds by name.
 */
namespace Tiltini.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own
    /// runtime, which Dispose tears down afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 1);
    private Runtime Rt => _host.Runtime;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 1000 samples a second one sample lasts a millisecond: Clip(0.5f) holds 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    /// <summary>
    /// The component is added before it has a clip, so nothing starts by itself and the test
    /// decides when to call Play.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// Fifteen steps are 0.25 s, half the clip. The next fifteen reach its end at 0.5 s, and a
    /// finished source reports position 0, not the clip's length.
    /// </summary>
    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_and_then_stops()
    {
        var s = Source(Clip(0.5f));
        s.Play();
        _host.Steps(15);
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        Assert.InRange(s.timeSamples, 249, 251);

        // Game time standing still does not stop sound, as on a phone.
        Rt.Clock.timeScale = 0f;
        _host.Steps(15);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_loop_wraps_round_and_pitch_scales_its_speed()
    {
        var s = Source(Clip(0.5f), loop: true);
        s.pitch = 2f;
        s.Play();
        _host.Steps(21); // 0.35 s at double speed = 0.7 s of clip
        Assert.True(s.isPlaying);
        // The clip is 0.5 s long, so 0.7 s of travel ends 0.7 - 0.5 = 0.2 s into the second pass.
        Assert.Equal(0.2f, s.time, 3);
    }

    /// <summary>
    /// Twelve steps reach 0.2 s, the 120 paused ones (2 s, longer than the clip) add nothing, and
    /// six more after UnPause give 0.3 s.
    /// </summary>
    [Fact]
    public void Pause_holds_the_position_and_unpause_carries_on_from_it()
    {
        var s = Source(Clip(1f));
        s.Play();
        _host.Steps(12);
        s.Pause();
        Assert.False(s.isPlaying);
        _host.Steps(120);
        Assert.Equal(0.2f, s.time, 3);

        s.UnPause();
        _host.Steps(6);
        Assert.True(s.isPlaying);
        Assert.Equal(0.3f, s.time, 3);
    }

    /// <summary>
    /// Here the runtime is paused, not the source. Only 6 + 6 steps count, 0.2 s; the 60 in between
    /// would have run the 1 s clip to its end.
    /// </summary>
    [Fact]
    public void The_application_in_the_background_holds_every_voice()
    {
        var s = Source(Clip(1f));
        s.Play();
        _host.Steps(6);
        Rt.SetPaused(true);
        _host.Steps(60);
        Rt.SetPaused(false);
        _host.Steps(6);
        Assert.Equal(0.2f, s.time, 3);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_stop_on_their_own()
    {
        var backend = (HeadlessAudioBackend)AudioSystem.For(Rt);
        var s = Source(Clip(2f), loop: true);
        s.volume = 0.5f;
        s.Play();
        var pop = Clip(0.1f, "pop");
        s.PlayOneShot(pop);
        s.PlayOneShot(pop, 0.5f);
        s.PlayOneShot(Clip(0.3f, "long"));
        // One voice for the loop and one for each one-shot, since the same clip played twice takes
        // two voices.
        Assert.Equal(4, backend.activeVoiceCount);

        _host.Steps(9); // 0.15 s: both pops are over, the long one and the loop go on
        Assert.Equal(2, backend.activeVoiceCount);
        Assert.True(s.isPlaying);
        Assert.Equal(0.15f, s.time, 3);

        // Stop ends the one-shots together with the main clip; the long one still had 0.15 s to
        // go.
        s.Stop();
        Assert.Equal(0, backend.activeVoiceCount);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// 0.2 s is 12 steps, so the source still plays after the 11th and stops on the 12th.
    /// </summary>
    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var s = Source();
        s.PlayOneShot(Clip(0.2f), 0.5f);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time); // there is no main clip
        _host.Steps(11);
        Assert.True(s.isPlaying);
        _host.Steps(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_keeps_time()
    {
        var backend = (HeadlessAudioBackend)AudioSystem.For(Rt);
        var s = Source(Clip(1f));
        s.mute = true;
        s.Play();
        _host.Steps(30);
        Assert.True(s.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Equal(1, backend.activeVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var template = new GameObject("t");
        // The object is switched off first so that the clip is in place when the source is
        // enabled. Activating it then starts playback without a call to Play.
        template.SetActive(false);
        var s = template.AddComponent<AudioSource>();
        s.clip = Clip(1f);
        template.SetActive(true);
        Assert.True(s.isPlaying);
        s.enabled = false;
        Assert.False(s.isPlaying);

        // A copy of a playing source plays its own voice, not the original's.
        s.enabled = true;
        // These steps bring the original to 0.5 s, so a copy that shared its voice would report
        // 0.5 s as well, not 0.
        _host.Steps(30);
        var copy = SceneEntity.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Equal(0f, copy.time, 3);
        Assert.Equal(0.5f, s.time, 3);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var s = Source(Clip(1f));
        s.Play();
        s.clip = Clip(1f, "other");
        Assert.False(s.isPlaying);
    }
}

public sealed class AudioBackendTests
{
    [Fact]
    public void A_missing_device_falls_back_to_headless_time_with_one_warning()
    {
        // The capture opens before the factory runs, because CreateOrFallback itself logs the
        // warning, with the message of the exception it caught.
        using var log = Log.Capture();
        var backend = AudioSystem.CreateOrFallback(() => throw new InvalidOperationException("no ALSA device"));
        Assert.IsType<HeadlessAudioBackend>(backend);
        Assert.Equal(1, log.Count(LogLevel.Warning, "no ALSA device"));

        using var host = new HeadlessHost(seed: 1);
        AudioSystem.Install(host.Runtime, backend);
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("c", 1000, 2, 1000);
        s.Play();
        host.Steps(30);
        Assert.Equal(0.5f, s.time, 3);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_factory_that_yields_nothing_also_falls_back()
    {
        using var log = Log.Capture();
        Assert.IsType<HeadlessAudioBackend>(AudioSystem.CreateOrFallback(() => null));
        Assert.Equal(1, log.Count(LogLevel.Warning, "without sound"));
    }

    /// <summary>
    /// The second Start can take the slot freed by the first Stop. Its id must differ all the same,
    /// or the late Stop(first) would end the new voice.
    /// </summary>
    [Fact]
    public void Stale_voice_ids_do_not_reach_a_reused_slot()
    {
        var b = new HeadlessAudioBackend();
        var clip = AudioClip.Create("c", 100, 1, 100);
        int first = b.Start(clip, 1, 1, false);
        b.Stop(first);
        int second = b.Start(clip, 1, 1, false);
        b.Stop(first);
        Assert.True(b.IsActive(second));
        Assert.False(b.IsActive(first));
    }
}

public sealed class AudioClipTests
{
    private static byte[] Wav(int channels, int rate, int bits, int frames, bool extraChunk = false, bool oddChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int block = channels * bits / 8, data = frames * block;
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // A chunk's size leaves out its padding: RIFF aligns chunks to even offsets, so a size of
        // 3 is followed by 4 bytes. A reader that skips only 3 misses the next chunk's name.
        if (oddChunk) { w.Write("junk"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        // This format chunk has 18 bytes, the basic 16 plus an extension size of 0, so the reader
        // has to move on by the stated size.
        w.Write("fmt "u8); w.Write(18); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * block); w.Write((short)block); w.Write((short)bits); w.Write((short)0);
        if (extraChunk) { w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); }
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(1, 44100, 16, 44100, false, false)]
    [InlineData(2, 22050, 16, 11025, true, false)]
    [InlineData(1, 48000, 8, 4800, false, true)]
    public void The_header_gives_samples_channels_and_rate(int channels, int rate, int bits, int frames, bool extra, bool odd)
    {
        var (samples, ch, freq) = AudioClip.ReadWavHeader(new MemoryStream(Wav(channels, rate, bits, frames, extra, odd)));
        Assert.Equal((frames, channels, rate), (samples, ch, freq));
    }

    [Fact]
    public void A_file_that_is_not_a_wave_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.ReadWavHeader(new MemoryStream("not a sound at all"u8.ToArray())));
        // The RIFF header takes 12 bytes and the format chunk 26, so a cut at 36 ends the stream
        // inside the format chunk.
        Assert.Throws<InvalidDataException>(() => AudioClip.ReadWavHeader(new MemoryStream(Wav(1, 100, 16, 10)[..36])));
    }

    [Fact]
    public void The_game_sounds_load_by_name_with_their_length()
    {
        var clip = AudioClip.Load("music_loop");
        Assert.NotNull(clip);
        Assert.True(clip.length > 1f, $"music is {clip.length} s");
        Assert.Equal("music_loop", clip.name);
        Assert.Same(clip, AudioClip.Load("music_loop"));

        using var log = Log.Capture();
        Assert.Null(AudioClip.Load("no_such_sound"));
        Assert.True(log.Contains(LogLevel.Error, "no_such_sound"));
    }
}
