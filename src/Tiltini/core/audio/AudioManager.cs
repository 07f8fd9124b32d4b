namespace Tiltini.Core.Audio;

/// <summary>
/// Background music and sound effects by id. The music runs on its own source from start-up for the
/// life of the application; switching music off mutes it rather than stopping it. Effects play on
/// pooled sources or as one-shots that mix on one shared source. Errors while playing are logged, never thrown.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public AudioSource? audioTemplate;
    public AudioSourcePool? audioSourcePool;
    public AudioAsset? audioAsset;
    public AudioSource? soundSource;
    public AudioSource? musicSource;
    public bool isMusicOn = true;
    public bool isSoundOn = true;
    public bool isInit;

    protected override void Initiate() => DontDestroyOnLoad(gameObject);

    /// <summary>One-time start-up: pool, clip table, the player's switches, then the music.</summary>
    public void OnInit()
    {
        if (isInit) return;
        isInit = true;
        audioSourcePool = new AudioSourcePool(audioTemplate!);
        audioAsset?.InitDic();
        if (PlayerStore.Current?.SoundSwitches() is { } setting)
        {
            isMusicOn = setting.music;
            isSoundOn = setting.sound;
        }
        else Log.Warning("AudioManager: no player settings, music and sound stay on");
        PlayMusic(AudioType.BG_MUSIC, 0.3f, true);
    }

    public AudioSource GetSource() => audioSourcePool!.GetSource();

    public AudioClip? GetClip(AudioType audioType) => audioAsset!.GetClip(audioType);

    public void PlayMusic(AudioType audioType, float volume, bool isLoop)
    {
        if (!isInit) return;
        try
        {
            var clip = GetClip(audioType);
            if (clip is not null)
            {
                var music = musicSource!;
                music.volume = volume;
                music.loop = isLoop;
                music.clip = clip;
                music.mute = !isMusicOn;
                music.Play();
            }
            else
            {
                musicSource?.Stop();
                Log.Error(string.Format("Miss AudioType :{0}", audioType));
            }
        }
        // Without a clip table or a music source the game carries on silently, as for effects.
        catch (Exception e) { LogException(e); }
    }

    public void PauseMusic() { if (musicSource.IsAlive()) musicSource!.mute = true; }

    public void UnPauseMusic() { if (musicSource.IsAlive()) musicSource!.mute = false; }

    public void PlaySound(AudioType type)
    {
        try
        {
            if (!isInit || !isSoundOn) return;
            PlaySound(GetClip(type));
        }
        catch (Exception e) { LogException(e); }
    }

    public void PlaySound(AudioClip? clip)
    {
        try
        {
            if (!isInit || !isSoundOn || clip is null) return;
            var source = GetSource();
            soundSource = source;
            source.transform.SetParent(transform);
            source.clip = clip;
            source.loop = false;
            source.Play();
        }
        catch (Exception e) { LogException(e); }
    }

    public void PlayOnceShot(AudioType type)
    {
        try
        {
            if (!isInit || !isSoundOn) return;
            EnsureSoundSource();
            var clip = GetClip(type);
            if (clip is not null) soundSource!.PlayOneShot(clip);
        }
        catch (Exception e) { LogException(e); }
    }

    public void PlayOnceShot(AudioClip? clip)
    {
        try
        {
            if (!isInit || !isSoundOn) return;
            EnsureSoundSource();
            soundSource!.PlayOneShot(clip!);
        }
        catch (Exception e) { LogException(e); }
    }

    private void EnsureSoundSource()
    {
        if (!soundSource.IsAlive()) soundSource = gameObject.AddComponent<AudioSource>();
    }

    public void StopSound() => soundSource?.Stop();

    public void PauseSound() { if (soundSource.IsAlive()) soundSource!.Pause(); }

    public void UnPauseSound() { if (soundSource.IsAlive()) soundSource!.UnPause(); }

    /// <summary>Switches the music; the caller stores the setting itself.</summary>
    public void SetMusic(bool isOn)
    {
        isMusicOn = isOn;
        if (isOn) UnPauseMusic(); else PauseMusic();
    }

    /// <summary>Switches the effects; the caller stores the setting itself.</summary>
    public void SetSound(bool isOn)
    {
        isSoundOn = isOn;
        if (!soundSource.IsAlive()) return;
        if (isOn) soundSource!.UnPause(); else soundSource!.Pause();
    }

    private static void LogException(Exception e) => Log.Error(string.Format("[Exception]{0}", e.Message));
}
