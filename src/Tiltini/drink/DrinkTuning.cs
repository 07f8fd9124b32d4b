namespace Tiltini.Drink;

/// <summary>
/// The numbers that set how the drink feels: how the liquid follows the tilt, drains and refills, and how
/// its surface sloshes. Accelerations are in g (the phone's reading), lengths in canvas pixels unless named.
/// Changing any of them changes how the game plays (the stored replays end in other fingerprints).
/// </summary>
public static class DrinkTuning
{
    // ---------------------------------------------------------------- tilt, drain and refill

    /// <summary>Share of the way to the tilt the liquid turns each frame: smooths the reading's jitter.</summary>
    public const float TurnSmoothing = 0.1f;
    /// <summary>Per second: how fast the target tilt follows the accelerometer, so a flick does not snap the drink.</summary>
    public const float TiltFollowRate = 1f;
    /// <summary>Fill drained per second of contact per physics step at the mouth: a sip lasts a few seconds.</summary>
    public const float DrainRate = 0.01f;
    /// <summary>g: a phone held this close to flat counts as upright, so the drink does not spin when lying down.</summary>
    public const float FlatDeadZone = 0.1f;
    /// <summary>Fill at or below which the glass counts as empty (the liquid picture's empty edge).</summary>
    public const float EmptyFill = 0.333f;
    /// <summary>Fill a refill reaches: the glass's full amount.</summary>
    public const float FullFill = 0.60029995f;
    /// <summary>m/s²: the 2D gravity the bubbles and toppings fall by, pointed at the liquid's bottom.</summary>
    public const float Gravity = 9.8f;
    /// <summary>Seconds a refill takes: long enough to watch the glass fill.</summary>
    public const float RefillSeconds = 10f;
    /// <summary>Seconds between drinking sounds, so a long sip does not stutter.</summary>
    public const float DrinkSoundInterval = 1f;

    // ---------------------------------------------------------------- bubbles

    /// <summary>Seconds between bubbles: a steady fizz without crowding the glass.</summary>
    public const float BubbleInterval = 0.2f;
    /// <summary>Half the width bubbles rise from, wider than any glass (the mask trims the rest).</summary>
    public const float BubbleSpread = 500f;

    // ---------------------------------------------------------------- the surface's slosh

    /// <summary>Nodes across the surface: enough for a smooth crest at the widest glass.</summary>
    public const int SurfaceNodes = 24;
    /// <summary>Seconds: the longest frame the slosh steps at once, so a stall does not fling the surface.</summary>
    public const float LongestSloshStep = 1f / 20f;
    /// <summary>Share per frame the smoothed reading moves to the present one: what stands out of it is a jolt.</summary>
    public const float JoltSmoothing = 0.15f;
    /// <summary>Radians per frame: past this turn the push on the drink stops growing (a flick turns it by many).</summary>
    public const float TurnPushLimit = 0.05f;
    /// <summary>Pixels at each end per radian of turn per half-chord pixel: how much a turn makes the drink lag.</summary>
    public const float TurnPush = 5f;
    /// <summary>g: a sideways jolt beyond this pushes no harder.</summary>
    public const float ShoveLimit = 1.5f;
    /// <summary>Push per g of sideways jolt per half-chord pixel.</summary>
    public const float ShovePush = 1.6f;
    /// <summary>g: a jolt this strong starts a shake's heave; it goes on until the jolts fall below <see cref="StirHold"/>.</summary>
    public const float StirStart = 0.6f, StirHold = 0.3f;
    /// <summary>Heave per g of jolt during a shake.</summary>
    public const float StirPush = 14f;
    /// <summary>Pixels: a surface flatter than this draws the held amount without correcting for the wave.</summary>
    public const float FlatSpread = 0.25f;
    /// <summary>Share of the held area the waving surface may draw more or less: below a pixel's worth on screen.</summary>
    public const float AreaTolerance = 2e-4f;
    /// <summary>World units per second: a faster body splashes no higher.</summary>
    public const float SplashSpeedLimit = 8f;
    /// <summary>Pixels per second of surface speed per world unit per second of the body's.</summary>
    public const float SplashPush = 22f;

    // ---------------------------------------------------------------- the wave's springs

    /// <summary>Per second squared: the pull of each node back to the level (the slosh's pitch).</summary>
    public const float WaveStiffness = 38f;
    /// <summary>Per second squared: the pull between neighbours, so a disturbance travels and reflects at the walls.</summary>
    public const float WaveCoupling = 520f;
    /// <summary>Per second: the damping that settles the surface within a second or two.</summary>
    public const float WaveDamping = 3.2f;
    /// <summary>Share of the half-chord the highest crest may reach, so a wave never empties the glass's edge.</summary>
    public const float WaveLimit = 0.2f;
    /// <summary>Velocity per unit of push at each end of the sloshing mode.</summary>
    public const float WavePushGain = 6f;
    /// <summary>Velocity per unit of heave for the first standing wave (higher ones get less).</summary>
    public const float WaveStirGain = 3f;
    /// <summary>Standing waves a shake heaves: the first few, so the surface heaves rather than jitters.</summary>
    public const int WaveStirModes = 3;
    /// <summary>Per second: the spring steps at this rate or faster, which keeps the stiff coupling stable.</summary>
    public const float WaveStepRate = 120f;

    // ---------------------------------------------------------------- the foam

    /// <summary>Pixels: the foam picture's drawn height.</summary>
    public const float FoamHeight = 84f;
    /// <summary>Pixels of surface per width of the foam picture: wide, so its pattern does not repeat visibly.</summary>
    public const float FoamSpan = 3200f;
    /// <summary>Share of the foam picture (from its bottom) that is the dense head below its bubbly crest.</summary>
    public const float FoamHeadShare = 0.62f;
}
