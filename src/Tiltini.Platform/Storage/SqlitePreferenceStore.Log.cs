using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tiltini.Platform.Storage;

/// <summary>
/// Whether the write-ahead log beside the file belongs to it. SQLite applies any well-formed log it finds,
/// and a log left from another database (another copy of this game's save, say) would replace the save
/// with that one's pages. So every file carries an identity of its own (its application id, drawn once)
/// and a count of its saves (its user version), and every save writes both into the log, in the file's
/// first page. Before the file is opened, the log is read by hand: a log whose saves carry another
/// identity, carry none, end before the file's own count or start more than one save after it is set
/// aside unread. A file from before identities were drawn is judged by the count alone until its first save.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    private const int HeaderCounterOffset = 60, HeaderIdentityOffset = 68;
    private const uint WalMagicLittle = 0x377f0682, WalMagicBig = 0x377f0683;

    /// <summary>This file's identity and the count of its saves, as written into its first page.</summary>
    private int identity, saves;

    /// <summary>Reads the file's identity (0 for a new file, or one written by an earlier build) and its count of saves.</summary>
    private void ReadStamp(SqliteCommand cmd)
    {
        cmd.CommandText = "PRAGMA application_id;";
        identity = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
        cmd.CommandText = "PRAGMA user_version;";
        saves = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inside a save's transaction: the first page goes into the log with the file's identity (drawn at the
    /// file's first save) and the next count. Returns both, to keep once the save is committed.
    /// </summary>
    private (int identity, int saves) StampSave()
    {
        using var cmd = connection!.CreateCommand();
        int id = identity;
        if (id == 0)
        {
            do id = Random.Shared.Next(); while (id == 0);
            cmd.CommandText = $"PRAGMA application_id = {id.ToString(CultureInfo.InvariantCulture)};";
            cmd.ExecuteNonQuery();
        }
        int next = saves == int.MaxValue ? saves : saves + 1;
        cmd.CommandText = $"PRAGMA user_version = {next.ToString(CultureInfo.InvariantCulture)};";
        cmd.ExecuteNonQuery();
        return (id, next);
    }

    /// <summary>
    /// Null when the log may be opened with the file (none, empty, one SQLite itself would ignore, or one of this
    /// file's); otherwise why it belongs elsewhere.
    /// </summary>
    private string? ForeignLog()
    {
        string walPath = FilePath + "-wal";
        try
        {
            if (!File.Exists(walPath)) return null;
            Span<byte> head = stackalloc byte[100];
            using (var db = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                if (db.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
            uint fileIdentity = BinaryPrimitives.ReadUInt32BigEndian(head[HeaderIdentityOffset..]);
            uint fileSaves = BinaryPrimitives.ReadUInt32BigEndian(head[HeaderCounterOffset..]);
            int pageSize = BinaryPrimitives.ReadUInt16BigEndian(head[16..]);
            if (pageSize == 1) pageSize = 65536;
            using var wal = new FileStream(walPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return JudgeLog(wal, pageSize, fileIdentity, fileSaves);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // what cannot be read now is left to SQLite, which reports it as it opens
        }
    }

    /// <summary>Walks the log's frames as SQLite would: those with the header's salts and an unbroken checksum chain, up to the last commit.</summary>
    internal static string? JudgeLog(Stream wal, int filePageSize, uint fileIdentity, uint fileSaves)
    {
        Span<byte> header = stackalloc byte[32];
        if (wal.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (WalMagicLittle or WalMagicBig)) return null;
        bool bigEndian = magic == WalMagicBig;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return null;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(header[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
        uint s0 = 0, s1 = 0;
        Checksum(header[..24], bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..])) return null;

        var frame = new byte[24 + pageSize];
        bool committed = false, pendingPageOne = false, committedPageOne = false;
        uint pendingSaves = 0, firstPendingSaves = 0, firstSaves = 0, lastSaves = 0;
        string? stranger = null, pendingStranger = null;
        while (wal.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false) == frame.Length)
        {
            var f = frame.AsSpan();
            uint page = BinaryPrimitives.ReadUInt32BigEndian(f), commitSize = BinaryPrimitives.ReadUInt32BigEndian(f[4..]);
            if (page == 0 || BinaryPrimitives.ReadUInt32BigEndian(f[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(f[12..]) != salt2) break;
            uint c0 = s0, c1 = s1;
            Checksum(f[..8], bigEndian, ref c0, ref c1);
            Checksum(f[24..], bigEndian, ref c0, ref c1);
            if (c0 != BinaryPrimitives.ReadUInt32BigEndian(f[16..]) || c1 != BinaryPrimitives.ReadUInt32BigEndian(f[20..])) break;
            (s0, s1) = (c0, c1);
            if (page == 1)
            {
                var p = f[24..];
                uint id = BinaryPrimitives.ReadUInt32BigEndian(p[HeaderIdentityOffset..]);
                // The file's identity is drawn in its very first save, before which it has none; a file from
                // before identities were drawn (0) cannot be told from another by it.
                if (fileIdentity != 0 && id != fileIdentity && id != 0) pendingStranger ??= "its saves carry another file's identity";
                pendingSaves = BinaryPrimitives.ReadUInt32BigEndian(p[HeaderCounterOffset..]);
                if (!pendingPageOne) firstPendingSaves = pendingSaves;
                pendingPageOne = true;
            }
            if (commitSize == 0) continue;
            // Only committed frames count: SQLite drops what follows the last commit.
            committed = true;
            stranger ??= pendingStranger;
            if (pendingPageOne)
            {
                if (!committedPageOne) firstSaves = firstPendingSaves;
                committedPageOne = true;
                lastSaves = pendingSaves;
            }
            pendingStranger = null;
            pendingPageOne = false;
        }
        if (!committed) return null;
        if (pageSize != filePageSize) return $"its pages are {pageSize} bytes, the file's {filePageSize}";
        if (stranger != null) return stranger;
        if (!committedPageOne) return fileIdentity == 0 ? null : "its saves carry no mark of this file"; // a log of an earlier build
        // The file's own log takes over where the file stands: it starts at most one save after it (earlier
        // when part of it is in the file already) and ends no earlier.
        if (firstSaves > fileSaves + 1) return $"it starts at save {firstSaves}, after the file's {fileSaves} and the saves between";
        if (lastSaves < fileSaves) return $"it ends at save {lastSaves}, older than the file's {fileSaves}";
        return null;
    }

    /// <summary>SQLite's log checksum: pairs of 32-bit words, each sum feeding the other.</summary>
    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }

    private enum LogCheck { Fine, SetAside, Stuck }

    /// <summary>Sets a foreign log aside before SQLite can apply it.</summary>
    private LogCheck SetAsideForeignLog()
    {
        string? why = ForeignLog();
        if (why == null) return LogCheck.Fine;
        string wal = FilePath + "-wal";
        string? log = SetAside(wal);
        if (log == null)
        {
            Unavailable($"its write-ahead log does not belong to it ({why}) and cannot be moved aside", tryReading: false);
            return LogCheck.Stuck;
        }
        // The shared-memory index describes the log that went: SQLite rebuilds it from the file alone.
        try { File.Delete(FilePath + "-shm"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        warn?.Invoke($"The write-ahead log of {FilePath} does not belong to it ({why}); moved the log to {log} and kept the preferences.");
        return LogCheck.SetAside;
    }
}
