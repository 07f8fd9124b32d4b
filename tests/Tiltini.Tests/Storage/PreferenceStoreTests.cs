/*
 * Checks preference stores at two levels. The first class runs its cases against both the
 * in-memory and the SQLite store: Start picks one from the theory's flag, and Save flushes and,
 * for SQLite, swaps in a newly opened store, so asserts after Save read what reached the disk. The
 * second class looks underneath, at the database file, through separate connections, a commit
 * counter and files damaged on purpose. Stores are disposed before the temporary folder is
 * deleted, so their files are closed by then.
 */
using Microsoft.Data.Sqlite;
using Tiltini.Platform.Storage;

namespace Tiltini.Tests.Storage;

/// <summary>Behaviour every store shares; the SQLite store is reopened between steps to prove it persists.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so neither the folder nor the
    /// store carries over to the next case.
    /// </summary>
    private readonly TempDir dir = new();
    /// <summary>
    /// Null until Start runs, so each test calls Start first; Dispose allows for a null in case
    /// Start threw.
    /// </summary>
    private IPreferenceStore store = null!;
    private bool sqlite;

    public static TheoryData<bool> Stores => new() { false, true };

    private void Start(bool useSqlite)
    {
        sqlite = useSqlite;
        store = useSqlite ? SqlitePreferenceStore.Open(dir.Path) : new MemoryPreferenceStore();
    }

    /// <summary>Flushes and, for the SQLite store, reopens the file so that later reads come from disk.</summary>
    private void Save()
    {
        // The flush has to come before Dispose, because disposing drops unsaved changes. The
        // in-memory store stops here: a new one would have nothing to read back.
        store.Flush();
        if (!sqlite) return;
        store.Dispose();
        store = SqlitePreferenceStore.Open(dir.Path);
    }

    public void Dispose()
    {
        store?.Dispose();
        dir.Dispose();
    }

    [Theory, MemberData(nameof(Stores))]
    public void Values_round_trip_exactly(bool useSqlite)
    {
        Start(useSqlite);
        var ints = new Dictionary<string, int> { ["zero"] = 0, ["min"] = int.MinValue, ["max"] = int.MaxValue, ["neg"] = -7 };
        var strings = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["quote"] = "it's \"x\"; DROP TABLE prefs;--",
            ["unicode"] = "jus d'orange 🍊 ß",
            ["json"] = "{\"a\":[1,2,3]}",
            ["long"] = new string('x', 100_000),
            [""] = "empty key",
        };
        foreach (var (k, v) in ints) store.SetInt(k, v);
        foreach (var (k, v) in strings) store.SetString(k, v);

        Save();

        // The defaults passed here differ from all the stored values, so a lost entry cannot pass
        // for a stored one.
        foreach (var (k, v) in ints) Assert.Equal(v, store.GetInt(k, 12345));
        foreach (var (k, v) in strings) Assert.Equal(v, store.GetString(k, "default"));
        var snapshot = store.Snapshot();
        // Snapshot must come in ordinal key order: sorting its keys again must give the same
        // sequence.
        Assert.Equal(snapshot.Select(p => p.Key).Order(StringComparer.Ordinal), snapshot.Select(p => p.Key));
        Assert.Equal(ints.Count + strings.Count, snapshot.Count);
        // SQLite hands integers back as 64-bit values, so this makes sure the snapshot holds a
        // boxed int and not a long.
        Assert.IsType<int>(snapshot.Single(p => p.Key == "max").Value);
        Assert.IsType<string>(snapshot.Single(p => p.Key == "json").Value);
    }

    [Theory, MemberData(nameof(Stores))]
    public void A_key_holds_one_kind_and_the_other_reads_as_default(bool useSqlite)
    {
        Start(useSqlite);
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.False(store.HasKey("missing"));

        store.SetInt("coins", 5);
        store.SetString("name", "Ana");
        Save();
        // Asking for the wrong kind gives the caller's default; it neither converts the value nor
        // throws.
        Assert.Equal("d", store.GetString("coins", "d"));
        Assert.Equal(9, store.GetInt("name", 9));

        // Both keys now swap kinds. The old value must go with the old kind: GetInt on "coins" has
        // to give -1, not the earlier 5.
        store.SetString("coins", "five");
        store.SetInt("name", 3);
        Save();
        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.Equal("five", store.GetString("coins"));
        Assert.Equal(3, store.GetInt("name"));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal([new("coins", (object)"five"), new("name", (object)3)], store.Snapshot());
    }

    [Theory, MemberData(nameof(Stores))]
    public void Deletes_persist_and_keys_can_come_back(bool useSqlite)
    {
        Start(useSqlite);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        Save();

        store.DeleteKey("a");
        // Deleting a key that does not exist must be harmless and must not disturb the delete of
        // "a".
        store.DeleteKey("never-there");
        Save();
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        // The file holds b = 2 and c = "3" here. The clear and the sets after it wait for the same
        // flush, so their order counts: c must go, while b = 20 and d = 4 stay.
        store.DeleteAll();
        store.SetInt("b", 20); // set after the clear: must survive it
        store.SetInt("d", 4);
        Save();
        Assert.Equal([new("b", (object)20), new("d", (object)4)], store.Snapshot());

        store.DeleteAll();
        Save();
        Assert.Empty(store.Snapshot());

        store.SetInt("a", 100);
        Save();
        Assert.Equal(100, store.GetInt("a"));
    }
}

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private string DbPath => dir.File(SqlitePreferenceStore.FileName);

    public void Dispose() => dir.Dispose();

    /// <summary>An independent reader, as another process would see the file.</summary>
    private SqliteConnection Reader()
    {
        // Without pooling, closing the connection really closes the file, so that it can be
        // deleted or reopened. Read-only mode keeps the observer from changing what it observes.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        return c;
    }

    /// <summary>Counts the transactions the store commits from now on.</summary>
    private static Func<int> CountCommits(SqlitePreferenceStore store)
    {
        // SQLite calls the hook on the store's own connection at each commit; returning 0 lets the
        // commit go ahead, anything else would turn it into a rollback. The returned function
        // reads the captured counter.
        int commits = 0;
        SQLitePCL.raw.sqlite3_commit_hook(store.Connection!.Handle, _ => { commits++; return 0; }, null);
        return () => commits;
    }

    private static object? Query(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>
    /// A query without rows gives null, which Convert turns into 0.
    /// </summary>
    private static long Scalar(SqliteConnection c, string sql) => Convert.ToInt64(Query(c, sql));
    private static string? Text(SqliteConnection c, string sql) => Query(c, sql) as string;

    [Fact]
    public void Changes_reach_the_file_only_at_flush_and_all_at_once()
    {
        using var store = SqlitePreferenceStore.Open(dir.Path);
        store.SetInt("old", 1);
        store.Flush();

        using var reader = Reader();
        for (int i = 0; i < 20; i++) store.SetInt("k" + i, i);
        store.DeleteKey("old");
        // The 20 sets and the delete are still in memory, so the reader sees the one old row.
        // After the flush it sees 1 + 20 - 1 = 20.
        Assert.Equal(1, Scalar(reader, "SELECT count(*) FROM prefs"));
        Assert.Equal(1, Scalar(reader, "SELECT count(*) FROM prefs WHERE key = 'old'"));

        var commits = CountCommits(store);
        store.Flush();
        Assert.Equal(1, commits());
        Assert.Equal(20, Scalar(reader, "SELECT count(*) FROM prefs"));
        Assert.Equal("wal", Text(reader, "PRAGMA journal_mode"));
    }

    [Fact]
    public void Flush_writes_nothing_when_nothing_changed()
    {
        using var store = SqlitePreferenceStore.Open(dir.Path);
        store.SetInt("coins", 5);
        store.SetString("name", "Ana");
        store.Flush();

        var commits = CountCommits(store);
        store.Flush();
        // Setting a value equal to the saved one must not count as a change, or this flush would
        // commit.
        store.SetInt("coins", 5); // the game re-saves whole records with the same values
        store.SetString("name", "Ana");
        store.Flush();
        Assert.Equal(0, commits());

        store.SetInt("coins", 6);
        store.Flush();
        Assert.Equal(1, commits());
    }

    [Fact]
    public void A_failed_flush_writes_nothing_and_keeps_the_changes_for_the_next()
    {
        var warnings = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add);
        store.SetInt("a", 1);
        store.Flush();

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // The trigger refuses just the row "boom". A store that saved row by row could leave a = 2
        // behind; one transaction must leave a = 1.
        Query(other, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        store.SetInt("a", 2);
        store.SetInt("boom", 3);
        store.Flush();

        Assert.Contains("refused", Assert.Single(warnings));
        Assert.Equal(1, Scalar(other, "SELECT ival FROM prefs WHERE key = 'a'")); // rolled back whole
        Assert.Equal(2, store.GetInt("a"));

        Query(other, "DROP TRIGGER refuse");
        // Nothing is set again before this flush, so the sum 2 + 3 = 5 can come only from the
        // changes kept after the failure.
        store.Flush();
        Assert.Equal(5, Scalar(other, "SELECT sum(ival) FROM prefs"));
    }

    [Fact]
    public void Dispose_does_not_save()
    {
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            store.SetInt("kept", 1);
            store.Flush();
            store.SetInt("lost", 2);
            store.DeleteKey("kept");
        }
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal([new("kept", (object)1)], reopened.Snapshot());
        Assert.Throws<ObjectDisposedException>(() => { var s = SqlitePreferenceStore.Open(dir.Path); s.Dispose(); s.Flush(); });
    }

    // "index" damages only the key index: the rows still read, but every later save would fail.
    public static TheoryData<string> Damage => new() { "garbage", "garbage-with-wal", "truncated", "index" };

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        var warnings = new List<string>();

        using (var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add))
        {
            // A persistent store shows that a new database took the damaged one's place, not a
            // fallback in memory.
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            store.SetInt("fresh", 1);
            store.Flush();
        }

        // A log or shared-memory file moved along with the database matches the pattern too, so
        // those are filtered out to leave the database itself.
        string moved = Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(moved)); // kept as it was, for whoever wants to look
        Assert.Contains(moved, Assert.Single(warnings));
        if (damage == "garbage-with-wal") Assert.Equal(new byte[100], File.ReadAllBytes(moved + "-wal"));

        using var again = SqlitePreferenceStore.Open(dir.Path, warnings.Add);
        Assert.Equal(1, again.GetInt("fresh"));
        // Both opens report to the same list, so a count of one means the second start found a
        // healthy file.
        Assert.Single(warnings);
    }

    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "truncated":
            case "index":
                using (var store = SqlitePreferenceStore.Open(dir.Path))
                {
                    // About 100,000 characters of values fill many pages, so that cutting the file
                    // in half loses pages in use.
                    for (int i = 0; i < 500; i++) store.SetString("key" + i, new string('v', 200));
                    store.Flush();
                }
                long indexRoot, pageSize;
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    // Folding the log in and leaving WAL mode puts the whole database into one
                    // file; otherwise a leftover log could hide the damage made below.
                    Query(c, "PRAGMA wal_checkpoint(TRUNCATE)");
                    Query(c, "PRAGMA journal_mode=DELETE");
                    indexRoot = Scalar(c, "SELECT rootpage FROM sqlite_master WHERE type = 'index'");
                    pageSize = Scalar(c, "PRAGMA page_size");
                }
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    if (damage == "truncated")
                    {
                        f.SetLength(f.Length / 2);
                    }
                    else
                    {
                        // SQLite numbers pages from 1, so page n starts at (n - 1) * pageSize:
                        // with 4096-byte pages, page 3 starts at byte 8192. Zeroing exactly one
                        // page leaves the table's own pages intact.
                        f.Position = (indexRoot - 1) * pageSize;
                        f.Write(new byte[pageSize]);
                    }
                }
                break;
            default:
                // A fixed pattern that is no SQLite database: 0, 37, 74 and so on, wrapping at
                // 256, so the eighth byte is 259 - 256 = 3.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37)).ToArray());
                if (damage == "garbage-with-wal") File.WriteAllBytes(DbPath + "-wal", new byte[100]);
                break;
        }
        return File.ReadAllBytes(DbPath);
    }
}
