using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tiltini.Platform.Storage;

/// <summary>
/// Preferences kept in an SQLite file. Everything is read into memory at open; reads and writes
/// touch only memory, and <see cref="Flush"/> writes the changed keys in one transaction, so a
/// crash or kill at any moment leaves either the previous save or the new one, never a mix.
/// Not thread-safe: use it from the main thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindString = 1;

    private readonly PreferenceTable table = new();
    private readonly Action<string>? warn;
    private SqliteConnection? connection;
    private SqliteCommand? begin, commit, rollback, upsert, delete, deleteAll;
    private SqliteParameter? pKey, pKind, pInt, pStr, pDeleteKey;
    private bool disposed;

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when the file could not be opened even after setting a damaged one aside: the store
    /// then works in memory for this session and <see cref="Flush"/> saves nothing.
    /// </summary>
    public bool IsPersistent => connection != null;

    /// <summary>The open connection, for tests that watch its commits.</summary>
    internal SqliteConnection? Connection => connection;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataDir"/>, creating the folder if needed.</summary>
    public static SqlitePreferenceStore Open(string dataDir, Action<string>? warn = null) =>
        new(Path.Combine(dataDir, FileName), warn);

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/>. A file that is not a readable
    /// database is renamed to <c>prefs.db.corrupt-&lt;timestamp&gt;</c> (with its WAL files), reported
    /// through <paramref name="warn"/>, and the store starts empty: a damaged save must not stop the game.
    /// </summary>
    public SqlitePreferenceStore(string filePath, Action<string>? warn = null)
    {
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (!HasDatabaseHeader())
        {
            // Set aside before SQLite sees it: on a file that is not a database SQLite deletes the WAL,
            // which may hold the latest saves.
            Quarantine("it is not an SQLite database");
            return;
        }
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            // Another process holds a healthy file: leave it be.
            Close();
            warn?.Invoke($"Preferences file {FilePath} is in use ({ex.Message}); preferences will not be saved this session.");
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or OverflowException)
        {
            // Unreadable, or holding rows this game never wrote (a value out of range, another schema).
            Close();
            table.Clear(); // rows read before the failure are not to be trusted
            Quarantine(ex.Message);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public bool HasKey(string key) => table.Has(key);
    public void DeleteKey(string key) => table.Delete(key);
    /// <summary>Removes every entry; the file is emptied at the next <see cref="Flush"/>.</summary>
    public void DeleteAll() => table.DeleteAll();
    public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => table.Snapshot();

    /// <summary>
    /// Writes the keys set or deleted since the last flush in one transaction; does nothing when
    /// nothing changed. If the write fails, it is rolled back, reported through the warning callback,
    /// and the changes stay pending for the next flush.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!table.HasChanges || connection == null) return;
        try
        {
            begin!.ExecuteNonQuery();
            if (table.Cleared) deleteAll!.ExecuteNonQuery();
            var keys = table.ChangedKeys();
            while (keys.MoveNext())
            {
                string key = keys.Current;
                if (table.TryGet(key, out var e))
                {
                    pKey!.Value = key;
                    pKind!.Value = e.IsString ? KindString : KindInt;
                    pInt!.Value = e.Int;
                    pStr!.Value = e.IsString ? e.Str : DBNull.Value;
                    upsert!.ExecuteNonQuery();
                }
                else
                {
                    pDeleteKey!.Value = key;
                    delete!.ExecuteNonQuery();
                }
            }
            commit!.ExecuteNonQuery();
            table.MarkSaved();
        }
        catch (SqliteException ex)
        {
            try { rollback!.ExecuteNonQuery(); }
            catch (SqliteException) { } // SQLite may already have rolled back on its own.
            warn?.Invoke($"Saving preferences to {FilePath} failed ({ex.Message}); will retry at the next save.");
        }
    }

    /// <summary>Closes the file without saving: the game flushes explicitly when it quits.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Close();
    }

    private void OpenAndLoad()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing really closes the file, so a damaged one can be moved aside.
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(cs);
        connection.Open();

        using (var cmd = connection.CreateCommand())
        {
            // A file can open fine and still be damaged inside, in the key index for instance, where only
            // saves would notice. Check first, so that a damaged file is set aside untouched.
            cmd.CommandText = "PRAGMA quick_check;";
            if (cmd.ExecuteScalar() is not "ok")
                throw new SqliteException("database disk image is malformed", SQLitePCL.raw.SQLITE_CORRUPT);
            // WAL with synchronous=NORMAL: a commit is one short append and survives a killed process whole.
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteScalar();
            cmd.CommandText = "PRAGMA synchronous=NORMAL;";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, sval TEXT);";
            cmd.ExecuteNonQuery();

            cmd.CommandText = "SELECT key, kind, ival, sval FROM prefs;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                switch (reader.GetInt32(1))
                {
                    case KindInt:
                        table.Load(key, new(false, reader.IsDBNull(2) ? 0 : reader.GetInt32(2), null));
                        break;
                    case KindString:
                        table.Load(key, new(true, 0, reader.IsDBNull(3) ? "" : reader.GetString(3)));
                        break;
                    // Rows of another kind come from a newer build; leave them alone.
                }
            }
        }

        begin = Prepare("BEGIN IMMEDIATE;");
        commit = Prepare("COMMIT;");
        rollback = Prepare("ROLLBACK;");
        deleteAll = Prepare("DELETE FROM prefs;");
        upsert = Prepare("INSERT INTO prefs(key, kind, ival, sval) VALUES($k, $kind, $i, $s) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, sval = excluded.sval;");
        pKey = upsert.Parameters.Add("$k", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$i", SqliteType.Integer);
        pStr = upsert.Parameters.Add("$s", SqliteType.Text);
        delete = Prepare("DELETE FROM prefs WHERE key = $k;");
        pDeleteKey = delete.Parameters.Add("$k", SqliteType.Text);
        upsert.Prepare();
        delete.Prepare();
    }

    private SqliteCommand Prepare(string sql)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        if (!sql.Contains('$')) cmd.Prepare(); // parameterised ones are prepared once their parameters exist
        return cmd;
    }

    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>True for a missing or empty file (SQLite starts a new one) or one that begins like a database.</summary>
    private bool HasDatabaseHeader()
    {
        try
        {
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> head = stackalloc byte[16];
            return f.Length == 0 || (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Magic));
        }
        catch (FileNotFoundException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Quarantine(string reason)
    {
        if (!File.Exists(FilePath))
        {
            warn?.Invoke($"Could not create preferences file {FilePath} ({reason}); preferences will not be saved this session.");
            return;
        }
        string? moved = SetAside();
        if (moved == null)
        {
            warn?.Invoke($"Preferences file {FilePath} is unreadable ({reason}) and could not be moved aside; preferences will not be saved this session.");
            return;
        }
        warn?.Invoke($"Preferences file {FilePath} is unreadable ({reason}); moved it to {moved} and starting with empty preferences.");
        TryOpenFresh();
    }

    private void TryOpenFresh()
    {
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException ex)
        {
            Close();
            warn?.Invoke($"Could not create preferences file {FilePath} ({ex.Message}); preferences will not be saved this session.");
        }
    }

    /// <summary>Renames the file and its WAL companions; returns the new name of the main file, or null.</summary>
    private string? SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(FilePath)) File.Move(FilePath, target);
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Close()
    {
        foreach (var cmd in (ReadOnlySpan<SqliteCommand?>)[begin, commit, rollback, upsert, delete, deleteAll])
            cmd?.Dispose();
        begin = commit = rollback = upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }
}
