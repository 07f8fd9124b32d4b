namespace Tiltini.Platform.Storage;

/// <summary>
/// A preference store being opened on a worker thread: the game starts with it at once, and the first
/// question waits for the open to finish. Opening the database overlaps with opening the window.
/// </summary>
public sealed class DeferredPreferenceStore(Task<IPreferenceStore> opening) : IPreferenceStore
{
    /// <summary>The store, once open (errors of the open are thrown here, to whoever asks first).</summary>
    public IPreferenceStore Inner => opening.GetAwaiter().GetResult();

    public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => Inner.SetString(key, value);
    public bool HasKey(string key) => Inner.HasKey(key);
    public void DeleteKey(string key) => Inner.DeleteKey(key);
    public void DeleteAll() => Inner.DeleteAll();
    public void Flush() => Inner.Flush();
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => Inner.Snapshot();

    public void Dispose()
    {
        // An open that failed has nothing to close; one still running is waited for, so the file is let go.
        try { Inner.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
    }
}
