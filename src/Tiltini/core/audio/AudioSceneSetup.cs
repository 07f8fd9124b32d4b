namespace Tiltini.Core.Audio;

/// <summary>
/// The audio part of the first scene: the manager's object with its music source, the template that
/// pooled effect sources are copied from, and the clip table of the game's sounds in assets/sounds.
/// </summary>
public static class AudioSceneSetup
{
    /// <summary>Which generated sound plays for which id.</summary>
    public static readonly (AudioType type, string file)[] Clips =
    {
        (AudioType.BG_MUSIC, "music_loop"),
        (AudioType.DONE_DRINK, "done_drink"),
        (AudioType.DRINK, "drink"),
        (AudioType.DROP_TOPPING, "drop_topping"),
        (AudioType.FILL_DRINK, "fill_drink"),
    };

    /// <summary>Builds the audio manager (a persistent root object); the boot routine then calls <see cref="AudioManager.OnInit"/>.</summary>
    public static AudioManager Build()
    {
        var folder = Path.Combine(AssetPaths.Root, "sounds");
        if (AudioClip.SoundsFolder != folder) AudioClip.SoundsFolder = folder;

        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();

        var music = GameObject.Create("Music", go.transform).AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        manager.musicSource = music;

        using (Runtime.Current.TemplateScope())
        {
            var template = new GameObject("SoundSource").AddComponent<AudioSource>();
            template.playOnAwake = false;
            manager.audioTemplate = template;
        }

        var table = new List<AudioAsset.AudioData>(Clips.Length);
        foreach (var (type, file) in Clips)
            if (AudioClip.Load(file) is { } clip) table.Add(new AudioAsset.AudioData(type, clip));
        manager.audioAsset = new AudioAsset { audioDataSet = table.ToArray() };
        return manager;
    }
}
