namespace Tiltini.Core.Audio;

/// <summary>The game's sounds by id; the numbers are what the clip table stores.</summary>
public enum AudioType
{
    BG_MUSIC = 1,
    DONE_DRINK = 2,
    DRINK = 3,
    DROP_TOPPING = 4,
    FILL_DRINK = 5,
}
