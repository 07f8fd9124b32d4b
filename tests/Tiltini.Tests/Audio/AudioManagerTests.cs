/*
 * Drives the audio manager through a test game whose clock moves only when the test steps it, and
 * checks which sources play, which are muted and which are reused. Started stores the two
 * switches, builds the manager and initialises it; tests that need another clip table, or the
 * state before initialisation, call AudioSceneSetup.Build themselves. The manager's soundSource
 * shows the source last used for an effect, so tests read it after each call to follow the choice.
 */
using Tiltini.Core.Audio;
using Tiltini.Data;

namespace Tiltini.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own game and
    /// Dispose ends it.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private static DataSetting Settings => DataManager.Instance.GetData<DataUser>()!.DataSave.dataSetting;

    private static AudioManager Started(bool music = true, bool sound = true)
    {
        // The switches must be stored before OnInit, which reads them.
        Settings.Music = music;
        Settings.Sound = sound;
        var m = AudioSceneSetup.Build();
        m.OnInit();
        return m;
    }

    private static AudioClip Blip(string name = "blip") => AudioClip.Create(name, 100, 1, 1000); // 0.1 s

    [Fact]
    public void The_clip_table_maps_every_id_to_its_generated_sound()
    {
        var m = Started();
        foreach (var (type, file) in AudioSceneSetup.Clips)
            Assert.Equal(file, m.GetClip(type)?.name);
        Assert.True(m.musicSource!.isPlaying);
        Assert.True(m.musicSource.loop);
        Assert.Equal(0.3f, m.musicSource.volume);
        Assert.Same(m, AudioManager.Instance);
    }

    [Fact]
    public void Music_switched_off_at_start_runs_muted_and_switching_it_on_does_not_restart_it()
    {
        var m = Started(music: false);
        var music = m.musicSource!;
        Assert.True(music.isPlaying);
        Assert.True(music.mute);

        _game.Host.Steps(30);
        m.SetMusic(true);
        Assert.False(music.mute);
        // Thirty steps at 60 a second make 0.5 s: muted music kept running, where a restart on
        // SetMusic would have put the time back near 0.
        Assert.Equal(0.5f, music.time, 2);
        Assert.False(Settings.Music); // the caller stores the setting, not the manager

        m.SetMusic(false);
        Assert.True(music.isPlaying);
        Assert.True(music.mute);
    }

    [Fact]
    public void With_sound_off_effects_play_nothing_and_make_no_source()
    {
        var m = Started(sound: false);
        // Passing true counts sources on inactive objects too, so a hidden one made by an effect
        // would show up.
        int sources = m.GetComponentsInChildren<AudioSource>(true).Count;
        m.PlayOnceShot(AudioType.DRINK);
        m.PlaySound(AudioType.DROP_TOPPING);
        m.PlaySound(Blip());
        Assert.Null(m.soundSource);
        Assert.Equal(sources, m.GetComponentsInChildren<AudioSource>(true).Count);
    }

    [Fact]
    public void Effects_in_one_frame_take_separate_sources_and_stopped_ones_come_back_first()
    {
        var m = Started();
        m.PlaySound(Blip());
        // Kept now because the next PlaySound moves soundSource on to another source.
        var first = m.soundSource!;
        m.PlaySound(Blip());
        var second = m.soundSource!;
        Assert.NotSame(first, second);
        Assert.True(first.isPlaying && second.isPlaying);
        Assert.Same(m.transform, second.transform.parent);

        // Twelve steps are 0.2 s, twice the length of a blip.
        _game.Host.Steps(12); // both blips are over
        m.PlaySound(Blip());
        Assert.Same(first, m.soundSource);
        m.PlaySound(Blip());
        Assert.Same(second, m.soundSource);
        // Both earlier sources are busy again at this point, so the third effect has to get a new
        // one.
        m.PlaySound(Blip());
        Assert.DoesNotContain(m.soundSource, new[] { first, second });
    }

    [Fact]
    public void One_shots_mix_on_one_shared_source_made_on_demand()
    {
        var m = Started();
        m.PlayOnceShot(AudioType.DRINK);
        var shared = m.soundSource!;
        // The one-shot source sits on the manager's own object, whereas the second PlaySound
        // source above hangs on a child of it.
        Assert.Same(m.gameObject, shared.gameObject);
        m.PlayOnceShot(AudioType.DROP_TOPPING);
        Assert.Same(shared, m.soundSource);
        Assert.True(shared.isPlaying);

        m.SetSound(false);
        Assert.False(shared.isPlaying); // held, not stopped
        m.SetSound(true);
        // No step runs between the two switches, so the clip cannot have ended by itself; playing
        // again shows that it was resumed.
        Assert.True(shared.isPlaying);
    }

    [Fact]
    public void The_first_pair_listed_for_an_id_wins()
    {
        var m = AudioSceneSetup.Build();
        var first = Blip("first");
        // Replaced before OnInit, because that call looks up the music clip and starts it.
        m.audioAsset = new AudioAsset
        {
            audioDataSet = new[]
            {
                new AudioAsset.AudioData(AudioType.BG_MUSIC, first),
                new AudioAsset.AudioData(AudioType.BG_MUSIC, Blip("second")),
            },
        };
        m.OnInit();
        Assert.Same(first, m.musicSource!.clip);
    }

    [Fact]
    public void Missing_ids_and_a_missing_table_are_logged_and_nothing_plays()
    {
        var m = AudioSceneSetup.Build();
        m.audioAsset = new AudioAsset { audioDataSet = new[] { new AudioAsset.AudioData(AudioType.DRINK, Blip()) } };
        // Capture starts before OnInit, since the failed music lookup is logged during that call.
        using var log = Log.Capture();
        m.OnInit();
        Assert.True(log.Contains(LogLevel.Error, "Missing audio type :BG_MUSIC"));
        Assert.True(log.Contains(LogLevel.Error, "Miss AudioType :BG_MUSIC"));
        Assert.False(m.musicSource!.isPlaying);

        m.PlayOnceShot(AudioType.FILL_DRINK);
        Assert.True(log.Contains(LogLevel.Error, "Missing audio type :FILL_DRINK"));
        // The shared source is made even though the clip is missing; it just has nothing to play.
        Assert.False(m.soundSource!.isPlaying);

        m.audioAsset = null;
        m.PlaySound(AudioType.DRINK);
        // The failure reaches the log as an entry and does not escape PlaySound, or the call above
        // would have ended the test.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Exception]", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_start_up_nothing_plays_but_the_switches_already_work()
    {
        var m = AudioSceneSetup.Build();
        m.PlayOnceShot(AudioType.DRINK);
        m.PlaySound(AudioType.DRINK);
        m.PlayMusic(AudioType.BG_MUSIC, 1f, true);
        Assert.Null(m.soundSource);
        Assert.False(m.musicSource!.isPlaying);

        m.SetMusic(false);
        Assert.True(m.musicSource.mute);
        m.OnInit();
        // SetMusic(false) changed only the manager, so the stored setting is still on and OnInit
        // puts it back, unmuting the source.
        Assert.True(m.isMusicOn); // start-up reads the stored settings
        Assert.False(m.musicSource.mute);
    }
}
