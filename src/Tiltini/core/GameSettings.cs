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
    public string applicationId { get; set; } = "com.tiltini.game";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    public static GameSettings Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(json, Options) ?? throw new FormatException("the settings must be a JSON object");
        }
        catch (JsonException e) { throw new FormatException(e.Message); }
    }

    public static GameSettings Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"cannot read {path}: {e.Message}"); }
        try { return Parse(text); }
        catch (FormatException e) { throw new FormatException($"{path}: {e.Message}"); }
    }

    /// <summary>The settings the running game was started with.</summary>
    public static GameSettings Current { get; set; } = new();
}
