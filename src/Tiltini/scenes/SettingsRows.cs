using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Services.Notifications;

namespace Tiltini.Scenes;

/// <summary>One line of the settings panel: a name to find it by and the caption the player reads.</summary>
public abstract record SettingRow(string Name, string Caption)
{
    /// <summary>Whether the row is offered here (a switch for a device this computer lacks is not).</summary>
    public Func<bool> Shown { get; init; } = static () => true;
}

/// <summary>An on/off setting: read when the panel opens, stored and applied at each flip.</summary>
public sealed record SwitchRow(string Name, string Caption, Func<bool> Get, Action<bool> Set) : SettingRow(Name, Caption);

/// <summary>A setting between two bounds, stored and applied as the handle moves.</summary>
public sealed record SliderRow(string Name, string Caption, float Min, float Max, Func<float> Get, Action<float> Set) : SettingRow(Name, Caption)
{
    /// <summary>The value as the row shows it beside the caption.</summary>
    public Func<float, string> Format { get; init; } = static v => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The rows of the settings panel, in the order shown. A feature with a player setting adds its row here;
/// each row stores its value the moment it changes and applies it to the running game.
/// </summary>
public static class SettingsRows
{
    public static IReadOnlyList<SettingRow> All() =>
    [
        new SwitchRow("Music", "Music", static () => Switches()?.Music ?? true, static on =>
        {
            if (Switches() is not { } s) return;
            s.Music = on;
            SaveRecord();
            if (AudioManager.HasInstance) AudioManager.Instance.SetMusic(on);
        }),
        new SwitchRow("Sound", "Sound", static () => Switches()?.Sound ?? true, static on =>
        {
            if (Switches() is not { } s) return;
            s.Sound = on;
            SaveRecord();
            if (AudioManager.HasInstance) AudioManager.Instance.SetSound(on);
        }),
        new SwitchRow("Vibration", "Vibration", static () => Switches()?.Vibrate ?? true, static on =>
        {
            if (Switches() is not { } s) return;
            s.Vibrate = on;
            SaveRecord();
        }) { Shown = static () => Runtime.Current.Platform.CanRumble },
        new SwitchRow("Reminders", "Reminders", static () => Reminders.PlayerWants(Runtime.Current.Prefs), static on =>
            Reminders.SetPlayerWants(Runtime.Current, on)),
        new SwitchRow("PauseWhenUnfocused", "Auto pause", static () => BackgroundPause.PlayerWants(Runtime.Current.Prefs), static on =>
            BackgroundPause.SetPlayerWants(Runtime.Current, on)) { Shown = static () => GameSettings.Current?.pauseWhenUnfocused != false },
        new SliderRow("TiltSpeed", "Tilt speed", TiltSpeed.MinPercent, TiltSpeed.MaxPercent,
            static () => TiltSpeed.PlayerPercent(Runtime.Current.Prefs), static v => TiltSpeed.SetPlayerPercent(Runtime.Current, (int)MathF.Round(v)))
        {
            Format = static v => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %",
        },
        new SwitchRow("ReducedMotion", "Reduced motion", static () => Comfort.reducedMotion, static on => Comfort.SetReducedMotion(Runtime.Current, on)),
        new SwitchRow("BombShapes", "Bombs by shape", static () => Comfort.bombShapes, static on => Comfort.SetBombShapes(Runtime.Current, on)),
    ];

    private static DataSetting? Switches() => DataManager.HasInstance ? DataManager.Instance.GetData<DataUser>()?.DataSave?.dataSetting : null;

    /// <summary>Writes the player record now (it saves the store), so a crash a moment later keeps the switch.</summary>
    private static void SaveRecord() => DataManager.Instance.GetData<DataUser>()?.SaveData();
}
