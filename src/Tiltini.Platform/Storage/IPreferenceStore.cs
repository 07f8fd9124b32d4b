namespace Tiltini.Platform.Storage;

/// <summary>
/// Key-value preferences: integer and string entries. Changes live in memory until
/// <see cref="Flush"/> writes them all in one transaction.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes every pending change to storage at once.</summary>
    void Flush();
    /// <summary>Every entry: ints as <see cref="int"/>, strings as <see cref="string"/>, ordered by key.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Snapshot();
}
