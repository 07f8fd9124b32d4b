namespace Tiltini.Services;

/// <summary>Preference keys that more than one part of the game reads or writes.</summary>
public static class PrefKeys
{
    /// <summary>1 once the player has been through a first use (a finished drink, or the knife mode): adverts may show from then on.</summary>
    public const string Drank = "drank";

    /// <summary>Non-zero once adverts are removed for good.</summary>
    public const string NoAds = "NoAds";

    /// <summary>The rating prompt's state: counts the returns from a drink; at 1 the juice list shows the prompt, 2 means never again.</summary>
    public const string ShowRate = "show_rate";

    /// <summary>The player's reminders switch: 0 once turned off on the settings panel; absent or 1, on.</summary>
    public const string RemindersOn = "remindersOn";

    /// <summary>The player's switch for game time standing still behind other windows: 0 once turned off; absent or 1, on.</summary>
    public const string PauseWhenUnfocused = "pauseWhenUnfocused";
    public const string TiltSpeed = "tiltSpeed";
}
