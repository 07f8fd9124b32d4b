using System.Diagnostics;

namespace Tiltini.Platform.Os;

/// <summary>Opens one of the system's settings screens, named by its phone action.</summary>
public interface ISystemSettings
{
    /// <summary>False (with a log line) when this system has no such screen.</summary>
    bool Open(string action);
}

/// <summary>The game's way to the system's settings screens.</summary>
public static class DeviceSettings
{
    /// <summary>The phone's Wi-Fi settings screen.</summary>
    public const string WifiSettings = "android.settings.WIFI_SETTINGS";

    /// <summary>Opens the settings screen for <paramref name="action"/> through the registered <see cref="ISystemSettings"/>.</summary>
    public static bool Open(string action)
    {
        var s = Runtime.Current.GetService<ISystemSettings>();
        if (s is null)
        {
            Log.Info($"Settings screen requested: {action}");
            return false;
        }
        return s.Open(action);
    }

    public static bool OpenWifi() => Open(WifiSettings);
}

/// <summary>
/// The desktop's network settings for the phone's Wi-Fi screen: the first known tool found on the path
/// on Linux, the settings pages of Windows and macOS.
/// </summary>
public sealed class DesktopSettings : ISystemSettings
{
    // Linux tools in order of preference: the NetworkManager editor works on most desktops.
    private static readonly string[][] LinuxWifiTools =
    [
        ["gnome-control-center", "wifi"],
        ["nm-connection-editor"],
        ["systemsettings", "kcm_networkmanagement"],
    ];

    private readonly DesktopKind _kind;
    private readonly Func<ProcessStartInfo, bool> _launch;
    private readonly Func<string, bool> _onPath;

    public DesktopSettings(DesktopKind kind, Func<ProcessStartInfo, bool>? launch = null, Func<string, bool>? onPath = null)
    {
        _kind = kind;
        _launch = launch ?? SystemOpener.Launch;
        _onPath = onPath ?? IsOnPath;
    }

    public bool Open(string action)
    {
        var psi = action == DeviceSettings.WifiSettings ? BuildWifi() : null;
        if (psi is null)
        {
            Log.Info(action == DeviceSettings.WifiSettings
                ? "No network settings tool is known on this system; open the network settings by hand"
                : $"No settings screen for {action} on this system");
            return false;
        }
        return _launch(psi);
    }

    /// <summary>The process that shows the network settings here, or null when none is known.</summary>
    public ProcessStartInfo? BuildWifi()
    {
        switch (_kind)
        {
            case DesktopKind.Windows:
                return SystemOpener.Command("explorer.exe", "ms-settings:network-wifi");
            case DesktopKind.MacOS:
                return SystemOpener.Command("open", "x-apple.systempreferences:com.apple.preference.network");
            case DesktopKind.Linux:
                foreach (var tool in LinuxWifiTools)
                    if (_onPath(tool[0])) return SystemOpener.Command(tool[0], tool[1..]);
                return null;
            default:
                return null;
        }
    }

    /// <summary>Whether an executable file of that name is in one of the PATH folders.</summary>
    public static bool IsOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue; // a relative PATH entry would depend on the working folder
            var f = Path.Combine(dir, name);
            if (!File.Exists(f)) continue;
            if (OperatingSystem.IsWindows()) return true;
            try
            {
                if ((File.GetUnixFileMode(f) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0) return true;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return false;
    }
}
