using System.Text;
using System.Text.Json;

namespace Tiltini.Platform.Services;

/// <summary>
/// Analytics or attribution events appended to a file, one JSON object per line:
/// {"time": local time with offset, "name": ..., "parameters": {name: text}}.
/// A write that fails is logged and dropped; the game goes on.
/// </summary>
public sealed class JsonLinesEventLog : IAnalyticsService, IAttributionService
{
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();

    /// <summary>Size at which the file is rotated: the full file becomes <c>FILE.1</c> (replacing an older one) and a new one starts.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    public string FilePath { get; }
    public long MaxBytes { get; }

    public JsonLinesEventLog(string filePath, Func<DateTime>? now = null, long maxBytes = DefaultMaxBytes)
    {
        FilePath = filePath;
        _now = now ?? (static () => DateTime.Now);
        MaxBytes = Math.Max(1, maxBytes);
    }

    public void LogEvent(string name, params (string Name, string Value)[] parameters) => Append(name, parameters);

    public void SendEvent(string name) => Append(name, []);

    private void Append(string name, (string Name, string Value)[] parameters)
    {
        var line = Format(_now(), name, parameters);
        try
        {
            lock (_gate)
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MaxBytes)
                    File.Move(FilePath, FilePath + ".1", overwrite: true);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                f.Write(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not record the event \"{name}\" in {FilePath}: {e.Message}");
        }
    }

    internal static string Format(DateTime time, string name, (string Name, string Value)[] parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", new DateTimeOffset(time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz"));
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            foreach (var (k, v) in parameters) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>The services bootstrap on the desktop: it answers with a fixed status.</summary>
public sealed class DesktopServicesBootstrap(DependencyStatus status) : IServicesBootstrap
{
    public DependencyStatus Status { get; set; } = status;
    public int Checks { get; private set; }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return Task.FromResult(Status);
    }
}

/// <summary>
/// The social SDK on the desktop: it initialises at once and has no interface of its own, so it
/// reports a change of visibility only when a host or a test calls <see cref="SetGameShown"/>.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    private Action<bool>? _visibility;

    /// <summary>When true, initialisation completes without the SDK becoming initialised.</summary>
    public bool FailInit { get; set; }
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        _visibility = onVisibilityChanged;
        IsInitialized = !FailInit;
        onInitComplete();
    }

    public void ActivateApp() => Activations++;

    public void SetGameShown(bool shown) => _visibility?.Invoke(shown);
}
