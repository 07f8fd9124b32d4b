using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tiltini.Platform.Services;

/// <summary>Whether the cloud services can be used, or why not.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>The shared start-up of the cloud services.</summary>
public interface IServicesBootstrap
{
    /// <summary>Checks (and where it can, fixes) what the services need; may complete on any thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { None, Throttled, Error }

/// <summary>What the remote-configuration service knows about its latest fetch.</summary>
public readonly record struct FetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime ThrottledEndTime,
    DateTime FetchTime);

/// <summary>Where a remote value came from.</summary>
public enum ValueSource { Static, Default, Remote }

/// <summary>
/// One remote-configuration value: a JSON value from the server or an in-app default. Reading
/// it as a number or text says whether it is one, so the game can refuse values of the wrong type.
/// </summary>
public readonly struct RemoteConfigValue
{
    private readonly object? _value;

    public ValueSource Source { get; }

    public RemoteConfigValue(object? value, ValueSource source)
    {
        _value = value;
        Source = source;
    }

    /// <summary>A finite number, or text that reads as one.</summary>
    public bool TryGetNumber(out double number)
    {
        number = 0;
        bool ok = _value switch
        {
            JsonElement { ValueKind: JsonValueKind.Number } e => e.TryGetDouble(out number),
            JsonElement { ValueKind: JsonValueKind.String } e => TryString(e, out var s) && ParseNumber(s, out number),
            int i => Set(i, out number),
            long l => Set(l, out number),
            double d => Set(d, out number),
            float f => Set(f, out number),
            string s => ParseNumber(s, out number),
            _ => false,
        };
        return ok && double.IsFinite(number);
    }

    /// <summary>Text, or false (never an exception) for anything else, including text that is not valid UTF-8.</summary>
    public bool TryGetText(out string text)
    {
        switch (_value)
        {
            case JsonElement { ValueKind: JsonValueKind.String } e when TryString(e, out var s): text = s; return true;
            case string s: text = s; return true;
            default: text = ""; return false;
        }
    }

    /// <summary>The value as it would appear in a log line.</summary>
    public override string ToString() => _value switch
    {
        null => "(none)",
        JsonElement e => Shorten(RawText(e)),
        string s => Shorten(JsonSerializer.Serialize(s, LogJson.Default.String)),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => _value.ToString() ?? "",
    };

    private static string RawText(JsonElement e)
    {
        try { return e.GetRawText(); }
        catch (InvalidOperationException) { return "(not valid UTF-8)"; }
    }

    private static bool TryString(JsonElement e, out string s)
    {
        try { s = e.GetString() ?? ""; return true; }
        catch (InvalidOperationException) { s = ""; return false; } // not valid UTF-8
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    private static bool Set(double v, out double n) { n = v; return true; }

    private static bool ParseNumber(string? s, out double n) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out n);
}

/// <summary>The remote-configuration service.</summary>
public interface IRemoteConfigService
{
    /// <summary>Registers the in-app defaults, read where the fetched document has no value.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);
    /// <summary>Fetches the document unless one younger than <paramref name="cacheExpiration"/> is held; faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> returns; true when there was anything to activate.</summary>
    Task<bool> ActivateAsync();
    RemoteConfigValue GetValue(string key);
    FetchInfo Info { get; }
}

/// <summary>A fetch that did not bring a document.</summary>
public class RemoteConfigFetchException(FetchFailureReason reason, string message) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

/// <summary>The analytics service.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, params (string Name, string Value)[] parameters);
}

/// <summary>The social-network SDK, which the game only initialises.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <summary>Starts the SDK; <paramref name="onVisibilityChanged"/> tells whether the game is shown while the SDK's own interface comes and goes.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);
    void ActivateApp();
}

public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread, at the frame after the task ends.</summary>
    public static void ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var dispatcher = Runtime.Current.Dispatcher;
        task.ContinueWith(t => dispatcher.Enqueue(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public static void ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var dispatcher = Runtime.Current.Dispatcher;
        task.ContinueWith(t => dispatcher.Enqueue(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>Quotes text for a log line as JSON does, by code generated at build time.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class LogJson : JsonSerializerContext;
