/*
 * Passes each call to a PreferenceTable, which holds the entries and the null-key checks; nothing
 * reaches a disk, so the data lasts as long as the object.
 */
namespace Tiltini.Platform.Storage;

/// <summary>A store that keeps everything in memory: tests and runs without a data folder.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable table = new();

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public bool HasKey(string key) => table.Has(key);
    public void DeleteKey(string key) => table.Delete(key);
    public void DeleteAll() => table.DeleteAll();
    /// <summary>
    /// With no storage to write, flushing just empties the table's record of changes; the entries
    /// stay.
    /// </summary>
    public void Flush() => table.MarkSaved();
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => table.Snapshot();
    public void Dispose() { }
}
