using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>Names of the analytics events.</summary>
public static class AnalyticsEvent
{
    public const string LEVEL_START = "level_start";
    public const string LEVEL_COMPLETE = "level_complete";
    public const string LEVEL_FAIL = "level_fail";
    public const string ATT_SHOW = "att_show";
    public const string ATT_SUCCESS = "att_success";
    public const string PLAY_MODE = "play_mode";
}

/// <summary>
/// Tokens the attribution service issues for its events. The desktop build has no attribution
/// account, so they stay empty; nothing in the game reads them.
/// </summary>
public static class AttributionEventKeys
{
    public static string complete_level_1 { get; } = "";
    public static string complete_level_2 { get; } = "";
    public static string complete_level_3 { get; } = "";
    public static string complete_level_4 { get; } = "";
    public static string complete_level_5 { get; } = "";
    public static string ad_inters_ad_eligible { get; } = "";
    public static string ad_inters_api_called { get; } = "";
    public static string ad_inters_displayed { get; } = "";
    public static string ad_rewarded_ad_eligible { get; } = "";
    public static string ad_rewarded_api_called { get; } = "";
    public static string ad_rewarded_displayed { get; } = "";
}

/// <summary>Sends the game's analytics events; a failing service never stops the game.</summary>
public sealed class AnalyticsManager : Component
{
    private static readonly KeptInstance<AnalyticsManager> Kept = new();
    public static AnalyticsManager? instance { get => Kept.Value; set => Kept.Value = value; }

    protected override void Awake() => Kept.Claim(this);

    /// <summary>Reports the mode the player starts: "cocktail" or "blendaria".</summary>
    public void LogPlayModeEvent(string mode)
    {
        try
        {
            Runtime.Current.GetService<IAnalyticsService>()?.LogEvent(AnalyticsEvent.PLAY_MODE, ("modes", mode));
        }
        catch (Exception e)
        {
            Log.Error($"Analytics: the event {AnalyticsEvent.PLAY_MODE} was not logged: {e.Message}");
        }
    }
}

/// <summary>Sends the advert manager's attribution events; a failing service never stops the game.</summary>
internal static class Attribution
{
    public static void Send(string name)
    {
        try { Runtime.Current.GetService<IAttributionService>()?.SendEvent(name); }
        catch (Exception e) { Log.Error($"Attribution: the event {name} was not sent: {e.Message}"); }
    }
}
