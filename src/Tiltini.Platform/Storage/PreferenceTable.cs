namespace Tiltini.Platform.Storage;

/// <summary>
/// The in-memory side shared by every store: the entries plus a record of which keys changed
/// since the last flush, so that a save writes only what the game touched.
/// </summary>
internal sealed class PreferenceTable
{
    internal readonly record struct Entry(bool IsString, int Int, string? Str);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);

    /// <summary>Set by <see cref="DeleteAll"/>: storage must be emptied before the changed keys are written.</summary>
    public bool Cleared { get; private set; }
    public bool HasChanges => Cleared || changed.Count > 0;
    /// <summary>Keys set or deleted since the last save; a struct enumerator, so a flush allocates nothing for it.</summary>
    public HashSet<string>.Enumerator ChangedKeys() => changed.GetEnumerator();

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && !e.IsString ? e.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.IsString ? e.Str! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(false, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(true, 0, value));
    }

    public bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) changed.Add(key);
    }

    public void DeleteAll()
    {
        entries.Clear();
        changed.Clear();
        Cleared = true;
    }

    public bool TryGet(string key, out Entry entry) => entries.TryGetValue(key, out entry);

    /// <summary>Puts a stored entry in place without marking it changed (loading at open).</summary>
    public void Load(string key, Entry entry) => entries[key] = entry;

    /// <summary>Forgets everything, with nothing to write (a file that failed to load).</summary>
    public void Clear()
    {
        entries.Clear();
        MarkSaved();
    }

    public void MarkSaved()
    {
        changed.Clear();
        Cleared = false;
    }

    public IReadOnlyList<KeyValuePair<string, object>> Snapshot()
    {
        var list = new List<KeyValuePair<string, object>>(entries.Count);
        foreach (var (key, e) in entries)
            list.Add(new(key, e.IsString ? e.Str! : e.Int));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The game re-saves whole records; unchanged values cost nothing at flush.
        if (entries.TryGetValue(key, out var old) && old == entry) return;
        entries[key] = entry;
        changed.Add(key);
    }
}
