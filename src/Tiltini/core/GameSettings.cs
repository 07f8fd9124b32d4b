using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tiltini.Core;

/// <summary>
/// Build switches and service settings. Defaults live here; a JSON settings file (--settings FILE)
/// overrides any of them. Unknown members are refused so that a typo does not pass unnoticed.
/// </summary>
public sealed class GameSettings
{
    public bool isDebug { get; set; }
    public TypeGame TypeGame { get; set; } = TypeGame.Normal;
    /// <summary>Seed of the game's random numbers; 0 picks one at start.</summary>
    public int seed { get; set; }
    /// <summary>A fixed local date-time to start from (ISO 8601), or null for the real clock.</summary>
    public DateTime? now { get; set; }
    public string productName { get; set; } = "Tiltini";
    /// <summary>Which cameras the game sees: "device" (the computer's), "fake" (a generated phone pair) or "none".</summary>
    public string camera { get; set; } = "device";
    /// <summary>The tilt from the system's sensor service where there is one ("auto"), or only from the keys, stick and mouse ("off").</summary>
    public string sensor { get; set; } = "auto";
    public string applicationId { get; set; } = "com.tiltini.game";
    /// <summary>The maker's privacy-policy page, opened in the system browser.</summary>
    public string privacyPolicyUrl { get; set; } = "https://www.tiltini.game/privacy";
    /// <summary>The game's page in a store, opened by the rating prompt's fifth star; empty: the player is thanked on screen instead.</summary>
    public string storePageUrl { get; set; } = "";
    /// <summary>Schedule and show reminders; null: only in window runs, not headless.</summary>
    public bool? reminders { get; set; }
    /// <summary>Whether the phone reports a gyroscope (false: a phone without one).</summary>
    public bool gyroscope { get; set; } = true;
    /// <summary>Game time (and with it a level's timer) stands still while the window is minimised or has no focus.</summary>
    public bool pauseWhenUnfocused { get; set; } = true;

    // ---- Tilting the phone with keys and the mouse ----

    /// <summary>Degrees per second a held tilt key eases in to.</summary>
    public float tiltKeyRate { get; set; } = 60f;
    /// <summary>Degrees per second a tilt key starts at (a quick tap moves the phone by a few degrees).</summary>
    public float tiltKeyStartRate { get; set; } = 15f;
    /// <summary>Seconds a held tilt key takes to reach its full rate.</summary>
    public float tiltKeyEaseTime { get; set; } = 0.5f;
    /// <summary>Share of the key rate while Shift is held.</summary>
    public float tiltSlowFactor { get; set; } = 0.5f;
    /// <summary>Degrees of tilt per window pixel of a right-button drag.</summary>
    public float tiltDragDegreesPerPixel { get; set; } = 1f / 3f;

    // ---- Adverts (the desktop build talks to its own house advert network) ----

    /// <summary>Key of the mediation advert SDK: 86 letters, digits, '-' or '_'. Never logged.</summary>
    public string advertSdkKey { get; set; } = "tiltini-desktop-house-network_00000000000000000000000000000000000000000000000000000000";
    /// <summary>Advert units of the mediation SDK, 16 hexadecimal digits each.</summary>
    public string interstitialAdUnitId { get; set; } = "7a1c3e5f9b2d4086";
    public string rewardedAdUnitId { get; set; } = "3f8e6d2c1b0a9475";
    public string bannerAdUnitId { get; set; } = "c5d4e3f2a1b09687";
    /// <summary>An interstitial unit for the first start; empty when there is none.</summary>
    public string interstitialAdUnitIdStartAds { get; set; } = "";
    /// <summary>The app-open unit, publisher and slot: "ca-app-pub-" 16 digits "/" 10 digits. Also the remote <c>aoa_key</c>'s default.</summary>
    public string appOpenAdUnitId { get; set; } = "ca-app-pub-0000000000000000/0000000000";
    /// <summary>Seconds of real time the advert network takes to answer a load.</summary>
    public float advertLoadLatency { get; set; } = 1f;
    /// <summary>Shares, 0 to 1, of loads answered with an advert, of loads that fail, and of shows that fail.</summary>
    public float advertFillRate { get; set; } = 1f;
    public float advertLoadFailureRate { get; set; }
    public float advertDisplayFailureRate { get; set; }
    /// <summary>Seconds of real time an advert asked to show may take to appear before it counts as failed.</summary>
    public float advertShowTimeout { get; set; } = 10f;
    /// <summary>Close adverts as soon as possible, as no player would; null: only in headless runs.</summary>
    public bool? advertAutoClose { get; set; }

    // ---- Cloud services ----

    /// <summary>Where the remote configuration (a JSON object of key to value) is fetched; empty: nowhere.</summary>
    public string remoteConfigUrl { get; set; } = "";
    public float remoteConfigTimeout { get; set; } = 10f;
    /// <summary>What the services' dependency check answers.</summary>
    public Tiltini.Platform.Services.DependencyStatus servicesStatus { get; set; } = Tiltini.Platform.Services.DependencyStatus.Available;


    /// <summary>The longest any timeout or latency setting may be, in seconds.</summary>
    public const float MaxSeconds = 24 * 60 * 60;

    public static GameSettings Parse(string json)
    {
        GameSettings s;
        try
        {
            s = JsonSerializer.Deserialize(json, SettingsJson.Default.GameSettings) ?? throw new FormatException("the settings must be a JSON object");
        }
        catch (JsonException e) { throw new FormatException(e.Message); }
        s.Validate();
        return s;
    }

    /// <summary>Refuses values the game cannot run with; the message names the member and its allowed values.</summary>
    public void Validate()
    {
        static void Seconds(string name, float v, bool zeroAllowed)
        {
            if (!(zeroAllowed ? v >= 0f : v > 0f) || !(v <= MaxSeconds))
                throw new FormatException(FormattableString.Invariant($"{name}: {v} is out of range ({(zeroAllowed ? "0" : "more than 0")} to {MaxSeconds} seconds)"));
        }
        static void Share(string name, float v)
        {
            if (!(v >= 0f && v <= 1f)) throw new FormatException(FormattableString.Invariant($"{name}: {v} is out of range (0 to 1)"));
        }
        foreach (var p in typeof(GameSettings).GetProperties())
            if (p.PropertyType == typeof(string) && p.GetValue(this) is null) throw new FormatException($"{p.Name}: must be text, not null");
        if (!Enum.IsDefined(TypeGame)) throw new FormatException($"TypeGame: {(int)TypeGame} is not one of {string.Join(", ", Enum.GetNames<TypeGame>())}");
        if (!Enum.IsDefined(servicesStatus))
            throw new FormatException($"servicesStatus: {(int)servicesStatus} is not one of {string.Join(", ", Enum.GetNames<Tiltini.Platform.Services.DependencyStatus>())}");
        if (camera is not ("device" or "fake" or "none")) throw new FormatException($"camera: \"{camera}\" is not one of \"device\", \"fake\", \"none\"");
        if (sensor is not ("auto" or "off")) throw new FormatException($"sensor: \"{sensor}\" is not one of \"auto\", \"off\"");
        Seconds(nameof(remoteConfigTimeout), remoteConfigTimeout, zeroAllowed: false);
        Seconds(nameof(advertShowTimeout), advertShowTimeout, zeroAllowed: false);
        Seconds(nameof(advertLoadLatency), advertLoadLatency, zeroAllowed: true);
        Share(nameof(advertFillRate), advertFillRate);
        Share(nameof(advertLoadFailureRate), advertLoadFailureRate);
        Share(nameof(advertDisplayFailureRate), advertDisplayFailureRate);
        static void Positive(string name, float v, float max)
        {
            if (!(v > 0f && v <= max)) throw new FormatException(FormattableString.Invariant($"{name}: {v} is out of range (more than 0 to {max})"));
        }
        Positive(nameof(tiltKeyRate), tiltKeyRate, 720f);
        Positive(nameof(tiltKeyStartRate), tiltKeyStartRate, 720f);
        Seconds(nameof(tiltKeyEaseTime), tiltKeyEaseTime, zeroAllowed: true);
        Positive(nameof(tiltSlowFactor), tiltSlowFactor, 1f);
        Positive(nameof(tiltDragDegreesPerPixel), tiltDragDegreesPerPixel, 10f);
    }

    /// <summary>Reads a settings file; errors name it by its full path.</summary>
    public static GameSettings Load(string file)
    {
        string path = Path.GetFullPath(file);
        if (Directory.Exists(path)) throw new FormatException($"{path}: is a folder, not a settings file");
        string text;
        try { text = Tiltini.Platform.Storage.BoundedFile.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw new FormatException($"{path}: no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"cannot read {path}: {e.Message}"); }
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{path}: is empty; expected a JSON object of settings such as {{\"isDebug\": true}}");
        try { return Parse(text); }
        catch (FormatException e) { throw new FormatException($"{path}: {e.Message}"); }
    }

    /// <summary>The settings the running game was started with.</summary>
    private static readonly PerRuntime<GameSettings> Slot = new(static () => new GameSettings());
    public static GameSettings Current { get => Slot.Value; set => Slot.Value = value; }
}

/// <summary>The settings file's reader, generated at build time; enumerations are read by name or number.</summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext;
