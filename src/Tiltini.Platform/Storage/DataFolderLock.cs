using System.Text;

namespace Tiltini.Platform.Storage;

/// <summary>
/// An exclusive lock on the data folder, so that two copies of the game never write the same
/// preferences. It is an OS lock on <c>&lt;dataDir&gt;/.lock</c> (flock on Linux and macOS, a share
/// lock on Windows), so the OS drops it when the process ends, however it ends: a stale file
/// never blocks the next start. The file holds the owner's process id for humans; the id is
/// informational only, the lock itself is what counts.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream stream;

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    /// <summary>
    /// Takes the lock, creating the folder if needed. Returns null when another process holds it
    /// (or another lock in this process). Other failures, such as a folder that cannot be written, throw.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.GetFullPath(Path.Combine(dataDir, FileName));
        // The lock file is truncated once held: a link planted in its place must not aim that at another
        // file. The link goes (its target stays untouched) and a plain file takes its place.
        if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        FileStream stream;
        try
        {
            // OpenOrCreate, not Create: truncating at open would wipe the holder's id before the lock is checked.
            // Unbuffered: a write that fails (a full disk) fails here, not again when the stream is closed at exit.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }

        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is only a courtesy; holding the lock is what matters.
            try { stream.SetLength(0); } catch (IOException) { }
        }
        return new DataFolderLock(stream, path);
    }

    /// <summary>
    /// Releases the lock. The file is left in place: deleting it would let a process that already
    /// opened the old file and a process creating a new one both believe they hold the lock.
    /// </summary>
    public void Dispose()
    {
        try { stream.Dispose(); }
        catch (IOException) { } // nothing is buffered; a failing close must not fail the exit
    }

    // How .NET reports "locked by someone else": a sharing or lock violation on Windows; on Unix the
    // errno of the failed non-blocking flock, EWOULDBLOCK (11 on Linux, 35 on macOS).
    private static bool IsHeldElsewhere(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33
        : OperatingSystem.IsMacOS() ? ex.HResult == 35
        : ex.HResult == 11;
}
