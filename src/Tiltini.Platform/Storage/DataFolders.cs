namespace Tiltini.Platform.Storage;

/// <summary>Where the game keeps its data when no <c>--data-dir</c> is given.</summary>
public static class DataFolders
{
    public const string AppFolderName = "Tiltini";

    /// <summary>
    /// The user's data folder plus "Tiltini": <c>$XDG_DATA_HOME/Tiltini</c> or
    /// <c>~/.local/share/Tiltini</c> on Linux, <c>%APPDATA%\Tiltini</c> on Windows,
    /// <c>~/Library/Application Support/Tiltini</c> on macOS.
    /// </summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        return UnixDataDir(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The XDG rule: a relative or empty <c>XDG_DATA_HOME</c> is ignored.</summary>
    internal static string UnixDataDir(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, AppFolderName)
            : Path.Combine(home, ".local", "share", AppFolderName);
}
