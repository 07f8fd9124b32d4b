namespace Tiltini.Tests.Sensors;

/// <summary>Turning the phone with keys and the mouse, at 60 frames a second, with the default figures.</summary>
public class TiltKeysTests
{
    private const float Dt = 1f / 60f;

    private static float Hold(TiltKeys keys, int direction, float seconds, bool slow = false)
    {
        float turned = 0f;
        for (int f = 0; f < (int)MathF.Round(seconds / Dt); f++) turned += keys.Roll(direction, slow, Dt);
        keys.Roll(0, false, Dt);
        return turned;
    }

    [Fact]
    public void A_held_key_eases_in_to_its_rate_and_a_tap_nudges()
    {
        var keys = new TiltKeys();
        float tap = Hold(keys, 1, 0.1f);
        Assert.InRange(tap, 0.5f, 5f);
        // A second tap starts from the slow rate again rather than where the first left off.
        Assert.Equal(tap, Hold(keys, 1, 0.1f), 3);
        // Held: never faster than the full rate; after the ease, exactly it.
        float last = 0f;
        for (int f = 0; f < 120; f++)
        {
            float d = keys.Roll(-1, false, Dt);
            Assert.InRange(-d, last - 1e-4f, 60f * Dt + 1e-4f);
            last = -d;
        }
        Assert.Equal(60f * Dt, last, 4);
        keys.Roll(0, false, Dt);
        // Holding the right arrow for 1.5 s turns a phone well short of upside down.
        Assert.InRange(Hold(keys, 1, 1.5f), 60f, 90f);
    }

    [Fact]
    public void Shift_halves_the_rate_and_a_drag_turns_a_third_of_a_degree_per_pixel()
    {
        var keys = new TiltKeys();
        float full = Hold(keys, 1, 1f);
        Assert.Equal(full / 2f, Hold(keys, 1, 1f, slow: true), 3);
        Assert.Equal(50f, keys.Drag(150f), 3);
    }

    [Fact]
    public void The_figures_come_from_the_settings()
    {
        using var game = new TestGame(settings: new Tiltini.Core.GameSettings { seed = 3, tiltKeyRate = 30f, tiltKeyStartRate = 30f, tiltDragDegreesPerPixel = 0.5f });
        var keys = TiltKeys.For(game.Runtime);
        Assert.Equal(30f * Dt, keys.Roll(1, false, Dt), 4);
        Assert.Equal(5f, keys.Drag(10f), 4);
    }
}
