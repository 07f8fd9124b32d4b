/*
 * Runs the drink scene for stretches of game time and reads the opacity of the controls line, 1
 * when shown and 0 when gone. Each assertion depends on the leans, taps and key presses before it,
 * so the order of steps matters.
 */
using System.Numerics;
using Tiltini.Cocktail;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Drink;

namespace Tiltini.Tests.Cocktail;

public class ControlsHintTests
{
    private static float Alpha => SceneEntity.FindObjectOfType<ControlsHint>()!.group!.alpha;

    [Fact]
    public void The_first_drink_shows_the_controls_until_a_tilt_and_F1_brings_them_back()
    {
        using var d = new DrinkFixture(waitForFill: false);
        d.Run(3f);
        Assert.Equal(1f, Alpha);
        // A slight lean is not yet a tilt; a real one fades the line out after a moment.
        d.Hold(new Vector3(0.08f, -1f, 0f));
        // Three seconds is longer than the 2.5 in which the stronger lean below fades the line, so
        // it is the size of the lean that keeps it visible here, not a lack of time.
        d.Run(3f);
        Assert.Equal(1f, Alpha);
        d.Hold(new Vector3(0.4f, -0.9f, 0f));
        d.Run(0.5f);
        Assert.Equal(1f, Alpha);
        d.Run(2f);
        Assert.Equal(0f, Alpha);
        d.Rt.Input.PressKey("F1");
        // One step after the key press must bring full opacity, which leaves no room for a gradual
        // fade in.
        d.Game.Host.Step();
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void The_line_goes_with_the_controls_the_eye_button_hides_and_comes_back_with_them()
    {
        using var d = new DrinkFixture(waitForFill: false);
        d.Run(1f);
        Assert.Equal(1f, Alpha);
        Assert.True(EventSystem.For(d.Rt).TapObject("ButtonControls"));
        d.Run(0.3f);
        Assert.Equal(0f, Alpha);
        Assert.True(EventSystem.For(d.Rt).TapObject("ButtonControls"));
        d.Run(0.3f);
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void After_the_first_finished_drink_it_waits_for_F1()
    {
        var prefs = new MemoryPreferenceStore();
        // Set before the game starts, so the scene opens with a drink already counted.
        prefs.SetInt("drank", 1);
        using var game = new TestGame(prefs, scene: Tiltini.Core.Constant.GamePlay_Scene);
        game.Run(1f);
        Assert.Equal(0f, Alpha);
        game.Runtime.Input.PressKey("F1");
        game.Host.Step();
        Assert.Equal(1f, Alpha);
    }
}
