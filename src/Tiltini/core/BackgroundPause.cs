using Tiltini.Platform.Storage;
using Tiltini.Services;

namespace Tiltini.Core;

/// <summary>
/// Whether game time stands still while the window is minimised or behind another one: on unless the
/// settings file or the player's switch on the settings panel turns it off. A level's timer runs on game
/// time, so a player called away does not come back to a lost level.
/// </summary>
public static class BackgroundPause
{
    public static bool PlayerWants(IPreferenceStore prefs) => prefs.GetInt(PrefKeys.PauseWhenUnfocused, 1) != 0;

    /// <summary>Stores the player's switch at once; it applies the next time the window loses the focus.</summary>
    public static void SetPlayerWants(Runtime rt, bool on)
    {
        rt.Prefs.SetInt(PrefKeys.PauseWhenUnfocused, on ? 1 : 0);
        rt.Prefs.Flush();
    }

    /// <summary>Read at each loss of focus, so that the store is not waited for at start.</summary>
    public static void Install(Runtime rt, GameSettings settings) =>
        rt.PausesClockInBackground = () => settings.pauseWhenUnfocused && PlayerWants(rt.Prefs);
}
