using Tiltini.Platform.Storage;
using Tiltini.Services;

namespace Tiltini.Core;

/// <summary>
/// The player's tilt speed from the settings panel, in per cent of the keys' and drag's figures. Kept apart
/// from those figures (a settings file's) so that a player's choice and a packager's defaults both hold.
/// </summary>
public static class TiltSpeed
{
    public const int MinPercent = 25, MaxPercent = 200, DefaultPercent = 100;

    /// <summary>The stored speed, clamped: a value written by hand or by another build cannot stop the tilt.</summary>
    public static int PlayerPercent(IPreferenceStore prefs) => Math.Clamp(prefs.GetInt(PrefKeys.TiltSpeed, DefaultPercent), MinPercent, MaxPercent);

    /// <summary>Stores the speed at once and applies it to the running game.</summary>
    public static void SetPlayerPercent(Runtime rt, int percent)
    {
        percent = Math.Clamp(percent, MinPercent, MaxPercent);
        rt.Prefs.SetInt(PrefKeys.TiltSpeed, percent);
        rt.Prefs.Flush();
        Apply(rt, percent);
    }

    public static void Apply(Runtime rt, int percent) => TiltKeys.For(rt).speedScale = percent / 100f;
}
