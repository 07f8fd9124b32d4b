/*
 * Puts the SQLite store, the data folder lock, the event log and the whole game through trouble
 * from outside, and checks that saved data comes through. Faults are made by throwing from a
 * callback at a named stage of opening, by holding a write lock on another connection, by laying
 * foreign write-ahead logs or hand-written rows in the store's way, and by filling a small tmpfs.
 * The store tests prepare the files, open the store with a list that collects its warnings, and
 * then check values, warnings and what is left on disk. The full-disk test runs the game as a
 * process and is skipped where a probe mount fails.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Storage;

/// <summary>A small tmpfs that a test can fill; the test is skipped where mounting is not allowed (CI without root).</summary>
public sealed class Tmpfs : IDisposable
{
    /// <summary>
    /// Probed once per process, when the type is first used; every TmpfsFact attribute then reads
    /// the same answer.
    /// </summary>
    public static readonly bool CanMount = TryMountOnce();

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiltini-tmpfs-" + Guid.NewGuid().ToString("N"));

    public Tmpfs(string size)
    {
        // The folder has to exist first, because mount needs a mount point.
        Directory.CreateDirectory(Path);
        if (!Mount(Path, size)) throw new InvalidOperationException("could not mount a tmpfs");
    }

    /// <summary>Takes every free byte, so that the next write fails with "no space left".</summary>
    public void Fill()
    {
        // With no buffer each write goes straight to the file, so "no space left" is raised inside
        // the loops below and not later, when the stream closes.
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        // Whole blocks fill the disk quickly; the single bytes after them use up any remainder too
        // small for a block. The exception is the expected way out of both loops.
        try { while (true) f.Write(block); } catch (IOException) { }
        try { while (true) f.Write(block, 0, 1); } catch (IOException) { }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    private static bool Mount(string dir, string size)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // A refused mount shows as a non-zero exit code, a missing mount program as a
            // Win32Exception; both mean that mounting is not possible. The redirects keep mount's
            // messages out of the test output.
            using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir])
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static bool TryMountOnce()
    {
        // The process id keeps test processes that run at the same time from probing in the same
        // folder.
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tiltini-tmpfs-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        bool ok = Mount(dir, "64k");
        // A folder cannot be deleted while something is mounted on it, so the unmount comes first.
        if (ok) Unmount(dir);
        Directory.Delete(dir);
        return ok;
    }

    private static void Unmount(string dir)
    {
        using var p = Process.Start(new ProcessStartInfo("umount", [dir]) { RedirectStandardError = true })!;
        p.WaitForExit();
    }

    public void Dispose()
    {
        // Unmounting discards the tmpfs with all its files and leaves just the empty mount point
        // to delete.
        Unmount(Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        // xUnit reports a test whose Skip text is set as skipped, with this reason, and does not
        // run it.
        if (!Tmpfs.CanMount) Skip = "mounting a tmpfs is not allowed here";
    }
}

/// <summary>Broken machines: a healthy save survives every error that is not its own fault.</summary>
[Collection(RealTime.Name)]
public sealed class StorageFaultTests : IDisposable
{
    private readonly TempDir dir = new();
    private string DbPath => dir.File(SqlitePreferenceStore.FileName);

    public void Dispose() => dir.Dispose();

    private void SaveHealthy()
    {
        // The store is disposed when the method returns. That clean close folds the log into the
        // main file, so tests can compare or copy the database file on its own.
        using var store = SqlitePreferenceStore.Open(dir.Path);
        store.SetString("DataUser", "the player's record");
        store.SetInt("coins", 7);
        store.Flush();
    }

    /// <summary>
    /// The pattern catches a moved database as well as a moved log, so an empty result means that
    /// nothing was set aside.
    /// </summary>
    private string[] SetAside() => Directory.GetFiles(dir.Path, "*corrupt*");

    /// <summary>Errors of the machine at open, injected where a broken disk raises them.</summary>
    public static TheoryData<string, string, bool> MachineFaults => new()
    {
        // stage, error, whether the entries can still be read
        { "open", "disk I/O error", true },
        { "open", "database or disk is full", true },
        { "open", "unable to open database file", true },
        { "open", "access permission denied", true },
        { "open+read-only", "disk I/O error", false },
        { "header", "permission", false },
        { "header", "I/O", false },
    };

    /// <summary>
    /// The theory data holds plain words, which keeps the case names readable, and the exception is
    /// made from them here. "I/O" has no arm of its own and ends in the default one.
    /// </summary>
    private static Exception Fault(string error) => error switch
    {
        "disk I/O error" => new SqliteException(error, SQLitePCL.raw.SQLITE_IOERR),
        "database or disk is full" => new SqliteException(error, SQLitePCL.raw.SQLITE_FULL),
        "unable to open database file" => new SqliteException(error, SQLitePCL.raw.SQLITE_CANTOPEN),
        "access permission denied" => new SqliteException(error, SQLitePCL.raw.SQLITE_PERM),
        "permission" => new UnauthorizedAccessException("Access to the path is denied."),
        _ => new IOException("Input/output error"),
    };

    [Theory, MemberData(nameof(MachineFaults))]
    public void A_machine_error_at_open_leaves_the_file_alone_plays_on_and_says_so_once(string stage, string error, bool readable)
    {
        SaveHealthy();
        byte[] before = File.ReadAllBytes(DbPath);
        // Three starts in a row show that a failed start leaves nothing behind that changes the
        // next one: each begins with its own list and must warn exactly once.
        for (int start = 0; start < 3; start++)
        {
            var warnings = new List<string>();
            // The callback receives the name of the stage being entered. "open" alone still lets
            // the entries be read, while "open+read-only" splits into two names, fails both stages
            // and leaves the store empty.
            using (var store = new SqlitePreferenceStore(DbPath, warnings.Add, s => { if (stage.Split('+').Contains(s)) throw Fault(error); }))
            {
                Assert.False(store.IsPersistent);
                Assert.Equal(readable ? "the player's record" : "", store.GetString("DataUser"));
                // This 99 must stay in memory. Two flushes follow, to show that saving neither
                // throws nor warns again, and the healed store must still read 7.
                store.SetInt("coins", 99);
                store.Flush();
                store.Flush();
            }
            Assert.Contains(DbPath, Assert.Single(warnings));
            Assert.DoesNotContain('\n', warnings[0]);
        }
        Assert.Empty(SetAside());
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        using var healed = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((7, "the player's record"), (healed.GetInt("coins"), healed.GetString("DataUser")));
    }

    [Fact]
    public void A_save_does_not_wait_for_another_programs_write_lock_and_retries_later()
    {
        var warnings = new List<string>();
        using var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add);
        store.SetInt("a", 1);
        store.Flush();

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        // BEGIN IMMEDIATE takes the write lock at once, without changing any data.
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
        // The lock goes away soon: a save that waited for it would have written by the time it returns.
        using var release = new Timer(_ => { using var c = other.CreateCommand(); c.CommandText = "COMMIT"; c.ExecuteNonQuery(); }, null, 300, Timeout.Infinite);

        store.SetInt("a", 2);
        store.Flush();
        store.SetInt("b", 3);
        store.Flush();
        Assert.Equal(2, store.GetInt("a"));
        using (var read = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly"))
        {
            read.Open();
            using var q = read.CreateCommand();
            q.CommandText = "SELECT ival FROM prefs WHERE key = 'a'";
            // WAL lets a reader in beside the writer's lock. A flush that had sat out the 300 ms
            // would have written a = 2 by now.
            Assert.Equal(1L, q.ExecuteScalar());
        }
        // Two flushes were refused, yet there is one warning: the same trouble is not reported at
        // every save.
        Assert.Contains("another program holds it locked", Assert.Single(warnings));

        // 600 ms is well past the release at 300 ms. The flush after it is needed, because Dispose
        // does not save; it must write both waiting changes, a = 2 and b = 3.
        Thread.Sleep(600);
        store.Flush();
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(dir.Path);
        Assert.Equal((2, 3), (reopened.GetInt("a"), reopened.GetInt("b")));
    }

    [Fact]
    public void A_stale_log_of_another_database_is_set_aside_alone()
    {
        SaveHealthy();
        // Another database, killed before its log was folded in: its log is left over.
        string otherDir = Path.Combine(dir.Path, "other");
        Directory.CreateDirectory(otherDir);
        string otherDb = Path.Combine(otherDir, "x.db");
        using (var c = new SqliteConnection($"Data Source={otherDb};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE t(a INTEGER PRIMARY KEY, b TEXT); CREATE INDEX tb ON t(b);";
            cmd.ExecuteNonQuery();
            for (int i = 0; i < 50; i++) { cmd.CommandText = $"INSERT INTO t(b) VALUES(hex(randomblob(300)))"; cmd.ExecuteNonQuery(); }
            // The log is copied while the connection is still open, because closing the last
            // connection folds the log in and deletes it.
            File.Copy(otherDb + "-wal", DbPath + "-wal");
        }
        var warnings = new List<string>();
        using (var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal((7, "the player's record"), (store.GetInt("coins"), store.GetString("DataUser")));
        }
        Assert.Contains("write-ahead log", Assert.Single(warnings));
        // One file set aside, and it is the log: the database beside it was healthy and must stay
        // in place with its values.
        var aside = Assert.Single(SetAside());
        Assert.StartsWith(DbPath + "-wal.corrupt-", aside);
    }

    /// <summary>Rows of this build's kinds whose values it cannot hold, as SQL literals of kind, ival and sval.</summary>
    public static TheoryData<string, string, string> OddRows => new()
    {
        { "0", "99999999999", "NULL" },
        { "0", "-99999999999", "NULL" },
        { "0", "1.5e308", "NULL" },
        { "0", "-1.5e308", "NULL" },
        { "0", "'99999999999999999999'", "NULL" },
        { "99999999999", "1", "NULL" },
        { "-99999999999", "NULL", "'x'" },
        { "1.5e308", "NULL", "'x'" },
    };

    /// <summary>
    /// SQLite does not hold a column to 32 bits, so such rows can exist in a sound file.
    /// 99999999999 is above int.MaxValue; simply cutting it down to 32 bits would yield 1215752191,
    /// a believable but wrong value.
    /// </summary>
    [Theory, MemberData(nameof(OddRows))]
    public void A_row_this_build_cannot_hold_is_kept_as_it_is_reported_once_and_read_as_absent(string kind, string ival, string sval)
    {
        // Joins the row's values and storage types into one string, so a rewrite that changed just
        // a type would show too. The ifnull calls are needed because joining with NULL makes the
        // whole result NULL.
        const string Shape = "SELECT kind || ':' || typeof(kind) || ':' || ifnull(ival, 'null') || ':' || typeof(ival) || ':' || ifnull(sval, 'null') FROM prefs WHERE key = 'odd'";
        string before;
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, sval TEXT);" +
                              $"INSERT INTO prefs VALUES('odd', {kind}, {ival}, {sval}), ('coins', 0, 7, NULL), ('max', 0, 2147483647, NULL)," +
                              " ('min', 0, -2147483648, NULL), ('unset', 0, NULL, NULL), ('DataUser', 1, NULL, 'the player''s record');";
            cmd.ExecuteNonQuery();
            cmd.CommandText = Shape;
            before = (string)cmd.ExecuteScalar()!;
        }
        var warnings = new List<string>();
        using (var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("odd"));
            // The largest and smallest int are still valid and must load. "unset" has the integer
            // kind but no value: it reads as 0 and not as the default -1, so the key counts as
            // present.
            Assert.Equal((7, int.MaxValue, int.MinValue, 0, "the player's record"),
                (store.GetInt("coins"), store.GetInt("max"), store.GetInt("min"), store.GetInt("unset", -1), store.GetString("DataUser")));
            // Neither a save of the same key nor a clear touches the row.
            store.SetInt("odd", 3);
            store.SetInt("coins", 8);
            store.Flush();
            store.DeleteAll();
            store.Flush();
        }
        Assert.Empty(SetAside());
        Assert.Contains("\"odd\"", Assert.Single(warnings));
        using (var read = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly"))
        {
            read.Open();
            using var q = read.CreateCommand();
            q.CommandText = Shape;
            Assert.Equal(before, q.ExecuteScalar());
            q.CommandText = "SELECT count(*) FROM prefs";
            // The clear removed the five readable rows and the store's own changes; the odd row
            // alone remains.
            Assert.Equal(1L, q.ExecuteScalar());
        }
        using var again = SqlitePreferenceStore.Open(dir.Path, warnings.Add);
        // Reported once per opening: the row is still there, so the second open adds a second
        // warning.
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>Saves <paramref name="coins"/> in the store at <paramref name="from"/> and, with the store still open (as a kill leaves it), copies its files to <paramref name="to"/>.</summary>
    private static void CopyWhileOpen(string from, string to, int coins, bool logOnly)
    {
        // The store must still be open when the files are copied, since a clean close would fold
        // the log away. It closes on return, so the source folder ends up with the new coins in
        // its main file.
        using var store = SqlitePreferenceStore.Open(from);
        store.SetInt("coins", coins);
        store.Flush();
        Directory.CreateDirectory(to);
        string db = Path.Combine(from, SqlitePreferenceStore.FileName), target = Path.Combine(to, SqlitePreferenceStore.FileName);
        if (!logOnly) File.Copy(db, target, overwrite: true);
        File.Copy(db + "-wal", target + "-wal", overwrite: true);
    }

    /// <summary>
    /// The number is the coins value expected after opening: that of the main file when the log is
    /// foreign, that of the log when it belongs.
    /// </summary>
    [Theory]
    [InlineData("another save's log", 7, true)]
    [InlineData("an older log of this save", 8, true)]
    [InlineData("a later log of this save beside an older copy of it", 7, true)]
    [InlineData("this save's own log after a kill", 9, false)]
    public void Only_the_saves_own_write_ahead_log_is_applied(string log, int coins, bool setAside)
    {
        SaveHealthy(); // coins 7, closed cleanly: no log
        string elsewhere = Path.Combine(dir.Path, "elsewhere");
        switch (log)
        {
            case "another save's log":
                // The save holds 7 and the foreign log 999; applying it would bring in another
                // player's coins.
                CopyWhileOpen(elsewhere, dir.Path, 999, logOnly: true);
                break;
            case "an older log of this save":
                string stale = Path.Combine(dir.Path, "stale");
                // This saves coins = 1 into the real save and keeps that session's log. The next
                // session saves 8, so applying the old log would turn 8 back into 1.
                CopyWhileOpen(dir.Path, stale, 1, logOnly: true);
                using (var store = SqlitePreferenceStore.Open(dir.Path)) { store.SetInt("coins", 8); store.Flush(); }
                // Copying without overwrite throws if a log is already there, so this step relies
                // on the store above having closed cleanly.
                File.Copy(Path.Combine(stale, SqlitePreferenceStore.FileName + "-wal"), DbPath + "-wal");
                break;
            case "a later log of this save beside an older copy of it":
                // The file as it was (a backup, say), then saves it never saw, and the log of a later session.
                byte[] older = File.ReadAllBytes(DbPath);
                using (var store = SqlitePreferenceStore.Open(dir.Path)) { store.SetInt("coins", 8); store.Flush(); }
                CopyWhileOpen(dir.Path, elsewhere, 9, logOnly: true);
                // The file is back at 7, while the log comes from a session that started at 8 and
                // saved 9. The log builds on pages this file never had, so 7 must stand.
                File.WriteAllBytes(DbPath, older);
                File.Copy(Path.Combine(elsewhere, SqlitePreferenceStore.FileName + "-wal"), DbPath + "-wal");
                break;
            default:
                CopyWhileOpen(dir.Path, elsewhere, 9, logOnly: false);
                // Database and log were copied in the same open session, so they belong together,
                // and the saved 9 must be recovered without a warning.
                File.Copy(Path.Combine(elsewhere, SqlitePreferenceStore.FileName), DbPath, overwrite: true);
                File.Copy(Path.Combine(elsewhere, SqlitePreferenceStore.FileName + "-wal"), DbPath + "-wal");
                break;
        }
        var warnings = new List<string>();
        using (var store = SqlitePreferenceStore.Open(dir.Path, warnings.Add))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal((coins, "the player's record"), (store.GetInt("coins"), store.GetString("DataUser")));
            // Saving must work again after the log was dealt with, so a new entry is written here
            // and read back by another open.
            store.SetInt("later", 1);
            store.Flush();
        }
        if (setAside)
        {
            Assert.Contains("does not belong to it", Assert.Single(warnings));
            Assert.StartsWith(DbPath + "-wal.corrupt-", Assert.Single(SetAside()));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Empty(SetAside());
        }
        using var again = SqlitePreferenceStore.Open(dir.Path, warnings.Add);
        Assert.Equal((coins, 1), (again.GetInt("coins"), again.GetInt("later")));
    }

    [Fact]
    public void Rows_of_another_kind_survive_saves_of_the_same_key_and_a_clear()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, sval TEXT);" +
                              "INSERT INTO prefs VALUES('DataUser', 2, NULL, 'a newer build''s record'), ('coins', 0, 3, NULL);";
            cmd.ExecuteNonQuery();
        }
        using (var store = SqlitePreferenceStore.Open(dir.Path))
        {
            Assert.False(store.HasKey("DataUser"));
            // The key is already taken by the row of kind 2, which this store reports as absent.
            // Its own value for that key must not overwrite the row.
            store.SetString("DataUser", "this build's fresh record");
            store.Flush();
            store.DeleteAll();
            store.Flush();
        }
        using var read = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        read.Open();
        using var q = read.CreateCommand();
        q.CommandText = "SELECT group_concat(key || ':' || kind || ':' || ifnull(sval, ''), '|') FROM prefs";
        // The query folds the whole table into one string, so equality also proves that "coins"
        // was cleared and that no second row was left.
        Assert.Equal("DataUser:2:a newer build's record", q.ExecuteScalar());
    }

    [Fact]
    public void A_linked_lock_file_is_replaced_and_its_target_left_untouched()
    {
        if (OperatingSystem.IsWindows()) return; // links need privileges there
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(data);
        // Opening the lock file through this link would reach the victim, so the lock has to
        // replace the link itself.
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), victim);

        using (var held = DataFolderLock.TryAcquire(data)) Assert.NotNull(held);
        Assert.Equal("precious", File.ReadAllText(victim));
        // LinkTarget is null once the name no longer stands for a link.
        Assert.Null(new FileInfo(Path.Combine(data, DataFolderLock.FileName)).LinkTarget);
    }

    [Fact]
    public void Event_logs_rotate_at_their_size_limit()
    {
        // 100 events come to far more than two files of 1000 bytes can hold, so the log must
        // rotate repeatedly and drop its oldest part, leaving the current file and ".1".
        var log = new JsonLinesEventLog(dir.File("analytics.jsonl"), () => new DateTime(2025, 1, 1), maxBytes: 1000);
        for (int i = 0; i < 100; i++) log.LogEvent("play_mode", ("modes", "cocktail"));
        long size = new FileInfo(log.FilePath).Length;
        Assert.InRange(size, 1, 1000);
        Assert.InRange(new FileInfo(log.FilePath + ".1").Length, 1, 1000);
        Assert.Equal(2, Directory.GetFiles(dir.Path, "analytics.jsonl*").Length);
        // Every line still ends with its closing braces, so rotation happens between lines and
        // does not cut one in two.
        Assert.All(File.ReadAllLines(log.FilePath), l => Assert.EndsWith("}}", l));
    }

    [TmpfsFact]
    public void On_a_full_disk_the_game_starts_plays_and_exits_cleanly_with_the_save_untouched()
    {
        using var disk = new Tmpfs("2m");
        string data = Path.Combine(disk.Path, "data");
        // The first run makes the save while there is still room; its bytes are the reference for
        // the runs on the full disk.
        var first = GameProcess.Run("--headless", "--seconds", "0.5", "--data-dir", data, "--pref-int", "coins=5");
        Assert.True(first.code == 0, first.stderr);
        byte[] before = File.ReadAllBytes(Path.Combine(data, SqlitePreferenceStore.FileName));
        // With the lock file gone, the game has to create it again on a disk that has no room
        // left.
        File.Delete(Path.Combine(data, DataFolderLock.FileName));

        disk.Fill();
        for (int start = 0; start < 2; start++)
        {
            var (code, stdout, stderr) = GameProcess.Run("--headless", "--seconds", "0.5", "--data-dir", data, "--prefs-dump");
            Assert.True(code == 0, stderr);
            Assert.Contains("\"coins\":5", stdout); // the save is read, though nothing can be written
            // Exactly one line of the error output may name the save file: the player is told, but
            // not at every failed save.
            Assert.Single(stderr.Split('\n'), l => l.Contains(SqlitePreferenceStore.FileName, StringComparison.Ordinal));
        }
        Assert.Empty(Directory.GetFiles(data, "*corrupt*"));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, SqlitePreferenceStore.FileName)));

        disk.Free();
        var healed = GameProcess.Run("--headless", "--seconds", "0.5", "--data-dir", data, "--prefs-dump");
        Assert.True(healed.code == 0, healed.stderr);
        Assert.Contains("\"DataUser\"", healed.stdout);
        // With space free again the game must start without any complaint about the save file, so
        // the full disk left no lasting mark.
        Assert.DoesNotContain(SqlitePreferenceStore.FileName, healed.stderr);
    }
}
