using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tiltini.Platform.Storage;

/// <summary>
/// Preferences kept in an SQLite file. Everything is read into memory at open; reads and writes
/// touch only memory, and <see cref="Flush"/> writes the changed keys in one transaction, so a
/// crash or kill at any moment leaves either the previous save or the new one, never a mix.
/// Not thread-safe: use it from the main thread.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindString = 1;

    private readonly PreferenceTable table = new();
    private readonly Action<string>? warn;
    private readonly Action<string>? fault;
    /// <summary>Keys of rows written by a newer build (another kind): never loaded, never overwritten or deleted.</summary>
    private readonly HashSet<string> foreignKeys = new(StringComparer.Ordinal);
    /// <summary>Keys of rows of our kinds holding a value this build cannot hold (beyond 32 bits): kept as they are, like the above.</summary>
    private readonly List<string> oddKeys = new();
    private int namelessRows;
    private bool flushWarned;
    private SqliteConnection? connection;
    private SqliteCommand? commit, rollback, upsert, delete, deleteAll;
    private SqliteParameter? pKey, pKind, pInt, pStr, pDeleteKey;
    private bool disposed;

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when the file could not be opened even after setting a damaged one aside: the store
    /// then works in memory for this session and <see cref="Flush"/> saves nothing.
    /// </summary>
    public bool IsPersistent => connection != null;

    /// <summary>How long a save waits for another process's write lock before it leaves the changes for later.</summary>
    public TimeSpan LockWait { get; set; } = TimeSpan.FromMilliseconds(2);

    /// <summary>The open connection, for tests that watch its commits.</summary>
    internal SqliteConnection? Connection => connection;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="dataDir"/>, creating the folder if needed.</summary>
    public static SqlitePreferenceStore Open(string dataDir, Action<string>? warn = null) =>
        new(Path.Combine(dataDir, FileName), warn);

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/>. What a failure at open does depends
    /// on whose fault it is:
    /// <list type="bullet">
    /// <item>A file that is damaged (not a database, malformed, values this game never writes) is renamed
    /// to <c>prefs.db.corrupt-&lt;timestamp&gt;</c> with its WAL files, and the store starts empty. A
    /// write-ahead log that does not belong to a sound file is set aside alone first.</item>
    /// <item>A healthy file that cannot be used now (disk full, an I/O or permission error) is left exactly
    /// where it is: its entries are read if they can be, the game plays on, and nothing is saved this
    /// session, so the next start after space is freed finds the save whole.</item>
    /// </list>
    /// Either way one line goes to <paramref name="warn"/>: a damaged save must not stop the game.
    /// </summary>
    public SqlitePreferenceStore(string filePath, Action<string>? warn = null) : this(filePath, warn, null) { }

    /// <param name="fault">Tests: called at the stages "header", "open" and "flush"; may throw the error a broken disk would.</param>
    internal SqlitePreferenceStore(string filePath, Action<string>? warn, Action<string>? fault)
    {
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn;
        this.fault = fault;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        OpenFile();
        ReportOddRows();
    }

    private void OpenFile()
    {
        switch (ReadHeader(out string? unreadable))
        {
            case Header.Foreign:
                // Set aside before SQLite sees it: on a file that is not a database SQLite deletes the WAL,
                // which may hold the latest saves.
                Quarantine("it is not an SQLite database");
                return;
            case Header.Unreadable:
                Unavailable(unreadable!, tryReading: false);
                return;
        }
        if (SetAsideForeignLog() == LogCheck.Stuck) return;
        try
        {
            OpenAndLoad();
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            // Unreadable, or holding rows this game never wrote (a value out of range, another schema).
            Close();
            ForgetRows(); // rows read before the failure are not to be trusted
            RecoverDamaged(ex.Message);
        }
        catch (SqliteException ex)
        {
            Close();
            ForgetRows();
            Unavailable(ex.Message, tryReading: true);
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
    /// nothing changed. If the write fails, or another process holds the write lock for longer than
    /// <see cref="LockWait"/>, nothing is written, the changes stay pending for the next flush, and
    /// one warning says so (until a flush succeeds again).
    /// </summary>
    public void Flush() => Flush(LockWait);

    /// <summary>A flush that may wait up to <paramref name="lockWait"/> for the write lock (at quit, where no frame waits).</summary>
    public void Flush(TimeSpan lockWait)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!table.HasChanges || connection == null) return;
        bool inTransaction = false;
        try
        {
            fault?.Invoke("flush");
            // The write lock is taken through SQLite itself with a short busy wait: the ADO.NET layer
            // would retry a busy database for the command timeout (30 s), freezing the game meanwhile.
            var db = connection.Handle!;
            SQLitePCL.raw.sqlite3_busy_timeout(db, (int)Math.Clamp(lockWait.TotalMilliseconds, 0, int.MaxValue));
            int rc = SQLitePCL.raw.sqlite3_exec(db, "BEGIN IMMEDIATE;");
            if (rc != SQLitePCL.raw.SQLITE_OK)
                throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), rc);
            inTransaction = true;
            var stamp = StampSave();
            if (table.Cleared) DeleteOwnRows();
            var keys = table.ChangedKeys();
            while (keys.MoveNext())
            {
                string key = keys.Current;
                if (foreignKeys.Contains(key)) continue;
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
            (identity, saves) = stamp;
            table.MarkSaved();
            flushWarned = false;
        }
        catch (SqliteException ex)
        {
            if (inTransaction)
            {
                try { rollback!.ExecuteNonQuery(); }
                catch (SqliteException) { } // SQLite may already have rolled back on its own.
            }
            if (!flushWarned)
            {
                flushWarned = true;
                string why = (ex.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED
                    ? "another program holds it locked" : ex.Message;
                warn?.Invoke($"Saving preferences to {FilePath} failed ({why}); will retry at the next save.");
            }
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
        fault?.Invoke("open");
        connection = new SqliteConnection(cs);
        connection.Open();
        // Until the file is known to be sound, closing must not copy a write-ahead log into it: a log
        // that belongs to another file would damage a healthy one.
        SQLitePCL.raw.sqlite3_db_config(connection.Handle!, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);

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
            // A database with tables but not ours is someone else's file (or ours read through another
            // file's log): writing our table into it would hide the mix-up for good.
            cmd.CommandText = "SELECT count(*), count(CASE WHEN name = 'prefs' AND type = 'table' THEN 1 END) FROM sqlite_master;";
            using (var r = cmd.ExecuteReader())
            {
                r.Read();
                if (r.GetInt64(0) > 0 && r.GetInt64(1) == 0)
                    throw new SqliteException("the database holds other tables than the preferences", SQLitePCL.raw.SQLITE_CORRUPT);
            }
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, sval TEXT);";
            cmd.ExecuteNonQuery();
            ReadStamp(cmd);

            ReadRows(cmd);
        }
        SQLitePCL.raw.sqlite3_db_config(connection.Handle!, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
        PrepareCommands();
    }

    private void PrepareCommands()
    {
        commit = Prepare("COMMIT;");
        rollback = Prepare("ROLLBACK;");
        deleteAll = Prepare($"DELETE FROM prefs WHERE kind IN ({KindInt}, {KindString});");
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

    private enum Header { Database, Foreign, Unreadable }

    /// <summary>
    /// Database for a missing or empty file (SQLite starts a new one) or one that begins like a database;
    /// Unreadable when the file is there but cannot be read now, which says nothing about its content.
    /// </summary>
    private Header ReadHeader(out string? error)
    {
        error = null;
        try
        {
            fault?.Invoke("header");
            // A first start has no file yet; asking first spares it an exception, which costs start-up time.
            if (!File.Exists(FilePath)) return Header.Database;
            using var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> head = stackalloc byte[16];
            return f.Length == 0 || (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Magic))
                ? Header.Database : Header.Foreign;
        }
        catch (FileNotFoundException)
        {
            return Header.Database;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return Header.Unreadable;
        }
    }

    /// <summary>
    /// Whether an error at open says the file itself is bad. Errors of the machine (a full disk, I/O,
    /// permissions, locks, memory) say nothing about the file and must never get it set aside.
    /// </summary>
    private static bool IsDamage(Exception ex) => ex switch
    {
        InvalidCastException or OverflowException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is not (SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_FULL
            or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_READONLY
            or SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED or SQLitePCL.raw.SQLITE_NOMEM
            or SQLitePCL.raw.SQLITE_PROTOCOL or SQLitePCL.raw.SQLITE_AUTH or SQLitePCL.raw.SQLITE_INTERRUPT),
        _ => false,
    };

    /// <summary>
    /// A healthy file that cannot be used now stays where it is, untouched; the session keeps what could
    /// be read and saves nothing.
    /// </summary>
    private void Unavailable(string reason, bool tryReading)
    {
        bool read = tryReading && File.Exists(FilePath) && TryReadOnly();
        warn?.Invoke(read
            ? $"Preferences file {FilePath} cannot be written ({reason}); playing on with the saved preferences, but nothing is saved this session."
            : $"Preferences file {FilePath} cannot be used ({reason}); it is left as it is, and this session plays on with empty preferences and saves nothing.");
    }

    /// <summary>Reads the entries without writing anything (a full disk, a read-only folder); false when that fails too.</summary>
    private bool TryReadOnly()
    {
        // A read-only connection still needs the log's shared index, which a full disk may not give; an
        // immutable one reads the file alone, which after a clean exit holds every save.
        string uri = "file:" + Uri.EscapeDataString(FilePath).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
        foreach (string source in (ReadOnlySpan<string>)[FilePath, uri])
        {
            try
            {
                fault?.Invoke("read-only");
                var cs = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
                using var c = new SqliteConnection(cs);
                c.Open();
                using var cmd = c.CreateCommand();
                ReadRows(cmd);
                return true;
            }
            catch (Exception ex) when (ex is SqliteException or InvalidCastException or OverflowException)
            {
                ForgetRows();
            }
        }
        return false;
    }

    /// <summary>
    /// The file looked damaged. If a write-ahead log lies beside it, the log may be the culprit (one left
    /// from another file): set the log aside alone and try again before giving up on the file.
    /// </summary>
    private void RecoverDamaged(string reason)
    {
        string wal = FilePath + "-wal";
        if (File.Exists(wal) && new FileInfo(wal).Length > 0)
        {
            string? log = SetAside(wal);
            if (log != null)
            {
                // The shared-memory index describes the log that went: it is rebuilt from the file alone.
                try { File.Delete(FilePath + "-shm"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                try
                {
                    OpenAndLoad();
                    warn?.Invoke($"The write-ahead log of {FilePath} does not match it ({reason}); moved the log to {log} and kept the preferences.");
                    return;
                }
                catch (Exception ex) when (IsDamage(ex))
                {
                    Close();
                    ForgetRows();
                    // The file itself is bad: it goes aside with its log, as it was.
                    try { File.Move(log, wal); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
                catch (SqliteException ex)
                {
                    Close();
                    ForgetRows();
                    try { File.Move(log, wal); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                    Unavailable(ex.Message, tryReading: false);
                    return;
                }
            }
        }
        Quarantine(reason);
    }

    private void Quarantine(string reason)
    {
        if (!File.Exists(FilePath))
        {
            warn?.Invoke($"Could not create preferences file {FilePath} ({reason}); preferences will not be saved this session.");
            return;
        }
        string? moved = SetAside(FilePath, "-wal", "-shm");
        if (moved == null)
        {
            warn?.Invoke($"Preferences file {FilePath} is unreadable ({reason}) and could not be moved aside; preferences will not be saved this session.");
            return;
        }
        TryOpenFresh(out string? failure);
        warn?.Invoke(failure is null
            ? $"Preferences file {FilePath} is unreadable ({reason}); moved it to {moved} and starting with empty preferences."
            : $"Preferences file {FilePath} is unreadable ({reason}); moved it to {moved}, and a new one cannot be created ({failure}): preferences will not be saved this session.");
    }

    private void TryOpenFresh(out string? failure)
    {
        failure = null;
        try
        {
            OpenAndLoad();
        }
        catch (SqliteException ex)
        {
            Close();
            failure = ex.Message;
        }
    }

    /// <summary>Renames <paramref name="path"/> (and the companions with those suffixes) with a ".corrupt-" stamp; returns the new name, or null.</summary>
    private static string? SetAside(string path, params string[] companions)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || companions.Any(c => File.Exists(target + c)); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, target);
            foreach (string suffix in companions)
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void ForgetRows()
    {
        table.Clear();
        foreignKeys.Clear();
        oddKeys.Clear();
        namelessRows = 0;
    }

    private void Close()
    {
        foreach (var cmd in (ReadOnlySpan<SqliteCommand?>)[commit, rollback, upsert, delete, deleteAll])
            cmd?.Dispose();
        commit = rollback = upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }
}
