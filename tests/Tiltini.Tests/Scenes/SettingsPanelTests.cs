/*
 * Drives the settings panel by taps, the back key and direct switch changes, then checks three
 * places: the live game, the preference store and the panel itself. The tests run on the home
 * screen, in the knife game and, for reminders, on the settings row without any panel. Where a
 * setting must survive a restart, one MemoryPreferenceStore is handed to two games in turn, and
 * the first is disposed before the second starts.
 */
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;
using Tiltini.Services;
using Tiltini.Tests.Knife;
using Tiltini.Tests.Road;
using Tiltini.Tests.Services;

namespace Tiltini.Tests.Scenes;

public class SettingsPanelTests
{
    /// <summary>
    /// Decodes the saved text afresh on each call, so an assertion on the result proves that the
    /// change was written out and not just held in memory.
    /// </summary>
    private static DataSetting Stored(IPreferenceStore prefs) => SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser")).dataSetting;

    [Fact]
    public void Home_switches_are_stored_at_once_and_applied_live_and_the_panel_shows_them_when_opened_again()
    {
        using var g = new RoadGame("Home");
        g.Step(2);
        var panel = g.Find<Home>()!.settingsPanel!;
        Assert.False(panel.IsOpen);
        g.Tap("ButtonSettings");
        Assert.True(panel.IsOpen);
        // No window library here can rumble a gamepad: no vibration switch.
        Assert.Equal(["Music", "Sound", "Reminders", "PauseWhenUnfocused", "ReducedMotion", "BombShapes"], panel.switches.Keys);

        g.Tap("SwitchSound");
        Assert.False(AudioManager.Instance.isSoundOn);
        Assert.False(Stored(g.Prefs).Sound);
        g.Tap("SwitchMusic");
        Assert.False(AudioManager.Instance.isMusicOn);
        Assert.False(Stored(g.Prefs).Music);
        // Vibrate is saved in the same object as Sound and Music, so storing those two must leave
        // it as it was.
        Assert.True(Stored(g.Prefs).Vibrate);
        g.Tap("SwitchPauseWhenUnfocused");
        // The fallback is 1, so a key that was never written would fail here; only a stored 0
        // passes.
        Assert.Equal(0, g.Prefs.GetInt("pauseWhenUnfocused", 1));
        Assert.False(g.Runtime.PausesClockInBackground());

        g.Tap(SettingsPanel.CloseName);
        Assert.False(panel.IsOpen);
        Assert.True(g.Find("MusicOff")!.GetComponent<Image>()!.enabled); // the home screen's own switch follows
        // Music is turned back on from outside the panel, so the reopened panel has to show the
        // current state and not the one it was closed with. Sound stays off.
        g.Tap("ButtonMusic");
        g.Tap("ButtonSettings");
        Assert.True(panel.switches["Music"].isOn);
        Assert.False(panel.switches["Sound"].isOn);
        g.Host.Input.PressBack();
        g.Step();
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Tilt_speed_is_stored_clamped_and_turns_the_keys_at_once_and_after_a_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var g = new RoadGame("Home", store: prefs))
        {
            g.Step(2);
            var panel = g.Find<Home>()!.settingsPanel!;
            g.Tap("ButtonSettings");
            var slider = panel.sliders["TiltSpeed"];
            Assert.Equal(100, slider.value);
            Assert.Equal("100 %", panel.sliderValues["TiltSpeed"].text);
            // Fetched before the slider moves, so the check below shows that the object already in
            // use follows the change.
            var keys = TiltKeys.For(g.Runtime);
            // A fresh TiltKeys gives the turn at normal speed. The slider at 50 % must then give
            // half of it for the same arguments.
            float full = new TiltKeys().Roll(1, false, 1f);
            slider.value = 50;
            Assert.Equal(50, prefs.GetInt("tiltSpeed", 0));
            Assert.Equal(full / 2, keys.Roll(1, false, 1f), 3);
        }
        // A value written by hand outside the slider's range is read as its nearest end.
        prefs.SetInt("tiltSpeed", 100000);
        using (var g = new RoadGame("Home", store: prefs))
        {
            g.Step(2);
            // The stored 100000 comes out as a scale of 2, the top of the range, on the scale
            // where 50 % halved the turn.
            Assert.Equal(2f, TiltKeys.For(g.Runtime).speedScale);
        }
    }

    [Fact]
    public void A_vibration_switch_is_offered_only_where_a_gamepad_can_rumble()
    {
        using var g = new RoadGame("Home", before: g => g.Runtime.Platform.CanRumble = true);
        // Builds a panel on a canvas of its own, apart from the home screen's, after rumble has
        // been switched on for the platform.
        var panel = SettingsPanel.Build(UIFactory.Canvas("Extra", 5).transform);
        Assert.Equal(["Music", "Sound", "Vibration", "Reminders", "PauseWhenUnfocused", "ReducedMotion", "BombShapes"], panel.switches.Keys);
        panel.Open();
        panel.switches["Vibration"].isOn = false;
        Assert.False(Stored(g.Prefs).Vibrate);
    }

    [Fact]
    public void Reminders_off_withdraws_the_schedule_and_keeps_the_next_launch_from_scheduling_on_again_schedules()
    {
        var prefs = new MemoryPreferenceStore();
        // The row is taken before either game exists and used in both, so its Get and Set must
        // work on the game running at the time.
        var row = SettingsRows.All().OfType<SwitchRow>().Single(r => r.Name == "Reminders");
        using (var g = new ReminderGame(new DateTime(2025, 6, 10, 10, 0, 0), prefs))
        {
            Assert.NotEmpty(g.Service.Pending);
            row.Set(false);
            // Checked without running a frame in between: the withdrawal is part of Set.
            Assert.Empty(g.Service.Pending);
            Assert.Equal(0, prefs.GetInt(PrefKeys.RemindersOn, 1));
        }
        using (var g = new ReminderGame(new DateTime(2025, 7, 1, 10, 0, 0), prefs))
        {
            Assert.Null(g.Manager); // a new month, but the player said no
            Assert.False(row.Get());
            // Unlike switching off, switching on is given a tenth of a second of play before the
            // manager and its schedule are expected.
            row.Set(true);
            g.Run(0.1f);
            Assert.NotNull(g.Manager);
            Assert.StartsWith("1:12,21 2:12,21", g.Schedule());
        }
    }

    [Fact]
    public void Knife_menu_opens_the_panel_without_music_and_the_back_key_closes_it()
    {
        using var k = new KnifeFixture();
        k.TapObject("ButtonSettings");
        // Looked up only after the tap, through the scene, as this menu is not reached through
        // Home.
        var panel = SceneEntity.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.DoesNotContain("Music", panel.switches.Keys);
        k.Host.Input.PressBack();
        k.Step(2);
        Assert.False(panel.IsOpen);
        // Neither the tap on the button nor the back key started the level or asked to leave it.
        Assert.Equal(Tiltini.Knife.Game.KnifeLevel.Waiting, k.Gm.State);
        Assert.False(k.Gm.ExitMen!.activeSelf);
    }
}
