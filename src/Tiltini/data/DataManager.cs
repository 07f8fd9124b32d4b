using Tiltini.Core;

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

    /// <summary>How many unreadable values of one key are kept; beyond that the oldest goes.</summary>
    public const int MaxCorruptCopies = 5;

    /// <summary>
    /// Reads the record stored under <paramref name="key"/>; none when nothing is stored. A value that
    /// cannot be decoded (not Base64, UTF-8 or a record; empty; or a number where text belongs) is kept
    /// under the key with <see cref="CorruptSuffix"/> and the record is treated as absent, so the player's
    /// old data is never destroyed and the game builds a fresh record instead of failing on every start.
    /// </summary>
    public T? LoadData<T>(string key) where T : class
    {
        if (!Prefs.HasKey(key)) return null;
        string problem;
        var stored = Prefs.GetString(key);
        if (IsInt(key)) problem = "it is a number, not text";
        else if (stored.Length == 0) problem = "it is empty";
        else
        {
            try
            {
                return SaveCodec.Decode<T>(stored);
            }
            catch (FormatException e)
            {
                problem = e.Message;
            }
        }
        string keptAs = KeepCorrupt(key);
        Prefs.DeleteKey(key);
        Prefs.Save();
        Log.Warning($"The stored value of \"{key}\" could not be read ({problem}); it was kept under \"{keptAs}\" and a fresh record is used.");
        return null;
    }

    /// <summary>Name of the n-th kept copy (1 = the first): "KEY.corrupt", then "KEY.corrupt.2", ...</summary>
    public static string CorruptKey(string key, int n) => n <= 1 ? key + CorruptSuffix : $"{key}{CorruptSuffix}.{n}";

    /// <summary>Copies the value under <paramref name="key"/> into the next free corrupt slot, dropping the oldest when all are taken.</summary>
    private static string KeepCorrupt(string key)
    {
        int n = 1;
        while (n <= MaxCorruptCopies && Prefs.HasKey(CorruptKey(key, n))) n++;
        if (n > MaxCorruptCopies)
        {
            for (int i = 1; i < MaxCorruptCopies; i++) CopyEntry(CorruptKey(key, i + 1), CorruptKey(key, i));
            n = MaxCorruptCopies;
        }
        CopyEntry(key, CorruptKey(key, n));
        return CorruptKey(key, n);
    }

    private static void CopyEntry(string from, string to)
    {
        bool isInt = IsInt(from);
        int number = Prefs.GetInt(from);
        string text = Prefs.GetString(from);
        Prefs.DeleteKey(to); // an entry holds one kind: drop the other before writing
        if (isInt) Prefs.SetInt(to, number);
        else Prefs.SetString(to, text);
    }

    // An entry holds one kind; an int entry answers every default alike.
    private static bool IsInt(string key) => Prefs.HasKey(key) && Prefs.GetInt(key, 1) == Prefs.GetInt(key, 2);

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

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAllData();
    }

    // Saving replaces the singleton's own quit behaviour: the slot stays bound.
    protected override void OnApplicationQuit() => SaveAllData();
}
