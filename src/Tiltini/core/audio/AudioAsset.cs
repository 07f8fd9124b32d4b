namespace Tiltini.Core.Audio;

/// <summary>The clip table configured with the scene: which clip plays for which sound id.</summary>
public sealed class AudioAsset
{
    public AudioData[] audioDataSet = Array.Empty<AudioData>();
    private readonly Dictionary<AudioType, AudioClip?> dicClips = new();

    /// <summary>Builds the lookup; the first pair listed for an id wins and later duplicates are ignored.</summary>
    public void InitDic()
    {
        foreach (var data in audioDataSet)
            dicClips.TryAdd(data.audioType, data.audioClip);
    }

    public AudioClip? GetClip(AudioType audioType)
    {
        if (dicClips.TryGetValue(audioType, out var clip)) return clip;
        Log.Error(string.Format("Missing audio type :{0}", audioType));
        return null;
    }

    public readonly struct AudioData(AudioType audioType, AudioClip? audioClip)
    {
        public readonly AudioType audioType = audioType;
        public readonly AudioClip? audioClip = audioClip;
    }
}
