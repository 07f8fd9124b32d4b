using Tiltini.Drink;

namespace Tiltini.Cocktail.Panels;

/// <summary>
/// What the customisation panels and their cells ask of the screen whose drink they dress. The panels find
/// it among the registered screens, so they know nothing of the screen that holds them.
/// </summary>
public interface IDressingScreen
{
    /// <summary>Folds the background, glass and decoration panels away: one panel opens at a time.</summary>
    void OnHideUI();
    /// <summary>Shows the camera behind the glass (true) or the background picture (false).</summary>
    void ActiveCamera(bool on);
    void ChangeBg(Sprite? bg);
    /// <summary>Shows glass <paramref name="id"/>; the glass already shown is taken away instead.</summary>
    void SetGlass(int id, Sprite? sprite);
    /// <summary>Half the width of the glass's rim in world units, or none while no glass has been fitted.</summary>
    float? RimHalfWidth();
    /// <summary>Counts a topping dropped into the drink: enough of them make the glass full.</summary>
    void CountTopping();
    /// <summary>The decoration standing on the rim; there is one at a time.</summary>
    DecorItemIngame? StandingDecor { get; set; }
}
