using Tiltini.Core;

namespace Tiltini.Data;

/// <summary>The data store as the boot object and the audio manager see it.</summary>
public sealed class DataPlayerStore : IPlayerStore
{
    public bool Ready() => DataManager.Instance.IsAlive();

    public (bool music, bool sound)? SoundSwitches() =>
        DataManager.Instance.GetData<DataUser>()?.DataSave?.dataSetting is { } s ? (s.Music, s.Sound) : null;
}
