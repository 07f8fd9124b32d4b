using System.Numerics;
using System.Reflection;

namespace Tiltini.Platform.Hosting;

/// <summary>How the device reaches the internet, as a phone reports it.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>
/// Device and application facts and facilities that a host provides. Every member has a safe
/// default so that the headless host runs without any of them.
/// </summary>
public sealed class PlatformServices
{
    public string ProductName { get; set; } = "Tiltini";
    public string ApplicationId { get; set; } = "com.tiltini.game";
    public string Version { get; set; } = BuildVersion;

    /// <summary>The version every project of the build carries (Directory.Build.props).</summary>
    public static string BuildVersion { get; } =
        typeof(PlatformServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
    public string DataPath { get; set; } = "";
    public bool IsHeadless { get; set; } = true;

    /// <summary>Local date and time; hosts may fix it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    public Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Opens an address in the system browser; returns false when it could not.</summary>
    public Func<string, bool> OpenUrl { get; set; } = static url => { Log.Info($"Open URL: {url}"); return true; };

    /// <summary>Shows a short message at the bottom of the picture.</summary>
    public Action<string> Toast { get; set; } = static text => Log.Info($"Toast: {text}");

    /// <summary>Shakes the picture (and rumbles a gamepad) for vibration.</summary>
    public Action<float, float> Shake { get; set; } = static (_, _) => { };

    /// <summary>Whether the window library can rumble a gamepad; the vibration setting is offered only then.</summary>
    public bool CanRumble { get; set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Size of the drawn picture in pixels (9:16).</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);
}

/// <summary>Static view of the application facilities, as game code expects it.</summary>
public static class Application
{
    private static PlatformServices P => Runtime.Current.Platform;
    public static string productName => P.ProductName;
    public static string identifier => P.ApplicationId;
    public static string version => P.Version;
    public static string persistentDataPath => P.DataPath;
    public static bool isHeadless => P.IsHeadless;
    public static NetworkReachability internetReachability => P.Reachability();
    public static int targetFrameRate { get => P.TargetFrameRate; set => P.TargetFrameRate = value; }
    public static void OpenURL(string url) => P.OpenUrl(url);
    public static void Quit() => Runtime.Current.RequestQuit();
    public static DateTime Now => P.Now();
}

/// <summary>Static view of the preference store.</summary>
public static class Prefs
{
    private static Storage.IPreferenceStore S => Runtime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes pending changes to storage.</summary>
    public static void Save() => S.Flush();
}
