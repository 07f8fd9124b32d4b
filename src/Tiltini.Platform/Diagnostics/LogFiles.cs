using System.Globalization;
using System.Text;

namespace Tiltini.Platform.Diagnostics;

/// <summary>
/// The game's log kept on disk, so that a player who starts the game from a menu has something to send:
/// <c>tiltini.log</c> in the state folder, moved to <c>tiltini.log.1</c> (and on to <c>.3</c>, the oldest
/// dropped) once it passes <see cref="RotateBytes"/>.
/// </summary>
public sealed class LogFiles : IDisposable
{
    public const string FileName = "tiltini.log";
    public const long RotateBytes = 1024 * 1024;
    /// <summary>Rotated files kept besides the current one.</summary>
    public const int Kept = 3;

    private readonly Lock _gate = new();
    private readonly string _path;
    private readonly long _limit;
    private FileStream? _stream;
    private bool _failed;

    public string Folder { get; }
    public string CurrentFile => _path;

    private LogFiles(string folder, long limit)
    {
        Folder = folder;
        _path = Path.Combine(folder, FileName);
        _limit = limit;
    }

    /// <summary>Where the log lives: <c>$XDG_STATE_HOME/Tiltini</c>, else <c>~/.local/state/Tiltini</c> (the local application data folder on Windows, <c>~/Library/Logs</c> on macOS).</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tiltini", "logs");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", "Tiltini");
        return UnixFolder(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), home);
    }

    /// <summary>The XDG rule: a relative or empty <c>XDG_STATE_HOME</c> is ignored.</summary>
    public static string UnixFolder(string? xdgStateHome, string home) =>
        !string.IsNullOrEmpty(xdgStateHome) && Path.IsPathRooted(xdgStateHome)
            ? Path.Combine(xdgStateHome, "Tiltini")
            : Path.Combine(home, ".local", "state", "Tiltini");

    /// <summary>Opens the log in <paramref name="folder"/> for appending; null, with the reason, when it cannot be written.</summary>
    public static LogFiles? Open(string folder, out string? error, long rotateBytes = RotateBytes)
    {
        var files = new LogFiles(folder, rotateBytes);
        try
        {
            Directory.CreateDirectory(folder);
            files.OpenStream();
            error = null;
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the log in {folder}: {e.Message}";
            files.Dispose();
            return null;
        }
    }

    private void OpenStream()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (_stream.Length >= _limit) Rotate();
    }

    /// <summary>Appends one entry as a line with its time; a disk that refuses it stops the file, never the game.</summary>
    public void Write(LogEntry e, DateTime now)
    {
        var level = e.Level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        var line = string.Create(CultureInfo.InvariantCulture, $"{now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {e.Message}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            if (_failed || _stream is null) return;
            try
            {
                _stream.Write(bytes);
                _stream.Flush();
                if (_stream.Length >= _limit) Rotate();
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                _failed = true;
            }
        }
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        string Numbered(int n) => _path + "." + n.ToString(CultureInfo.InvariantCulture);
        if (File.Exists(Numbered(Kept))) File.Delete(Numbered(Kept));
        for (int n = Kept - 1; n >= 1; n--)
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
        File.Move(_path, Numbered(1));
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
