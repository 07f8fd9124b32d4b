using Tiltini.Core;
using Tiltini.Platform;

namespace Tiltini.Data;

/// <summary>
/// The one way to the catalogues and the persisted records. Records come up when the manager
/// does (loaded, or built fresh when nothing is stored) and are all saved again on pause and quit.
/// </summary>
public sealed class DataManager : MonoSingleton<DataManager>
{
    public List<GameAsset> assetsList = new();
    public List<GameData> gameDatasList = new();

    /// <summary>Suffix of the key that keeps a stored value which could not be decoded.</summary>
    public const string CorruptSuffix = ".corrupt";

    protected override void Initiate()
    {
        foreach (var record in gameDatasList)
        {
            if (record is null) continue;
            record.LoadData();
            if (record.HasData())
            {
                if (record.HasUpdateData())
                {
                    record.UpdateData();
                    Log.Error($"{record.GetName()} has Update!!");
                }
            }
            else
            {
                record.NewData();
            }
            record.Initiate();
        }
    }

    public T? GetAsset<T>() where T : GameAsset => Find<T, GameAsset>(assetsList, "Missing GameAsset: {0}");

    public T? GetData<T>() where T : GameData => Find<T, GameData>(gameDatasList, "Missing GameData: {0}");

    private static T? Find<T, TBase>(List<TBase> list, string missing) where T : class, TBase where TBase : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry is null)
            {
                // An empty slot in the scene's list: the walk cannot go on.
                Log.Error(string.Format(missing, typeof(T).Name));
                return null;
            }
            if (entry.GetType() == typeof(T)) return (T)entry;
        }
        return null;
    }

    /// <summary>
    /// Reads the record stored under <paramref name="key"/>; none when nothing is stored. A value
    /// that cannot be decoded is kept under the key with <see cref="CorruptSuffix"/> and the record
    /// is treated as absent, so the player's old data is never destroyed.
    /// </summary>
    public T? LoadData<T>(string key) where T : class
    {
        var stored = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(stored)) return null;
        try
        {
            return SaveCodec.Decode<T>(stored);
        }
        catch (FormatException e)
        {
            Prefs.SetString(key + CorruptSuffix, stored);
            Prefs.DeleteKey(key);
            Prefs.Save();
            Log.Warning($"The stored value of \"{key}\" could not be read ({e.Message}); it was kept under \"{key}{CorruptSuffix}\" and a fresh record is used.");
            return null;
        }
    }

    public void SaveData(object obj, string key)
    {
        Prefs.SetString(key, SaveCodec.Encode(obj));
        Prefs.Save();
    }

    public void SaveAllData()
    {
        foreach (var record in gameDatasList) record?.SaveData();
    }

    public bool HasData(string key) => Prefs.HasKey(key);

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) SaveAllData();
    }

    // Saving replaces the singleton's own quit behaviour: the slot stays bound.
    protected override void OnApplicationQuit() => SaveAllData();
}
