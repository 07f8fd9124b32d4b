using System.Numerics;
using Tiltini.Cocktail.Panels;
using Tiltini.Drink;

namespace Tiltini.Cocktail;

// The game screen's side of the customisation panels: what they ask of it, and their folding.
public partial class GameScreen : IDressingScreen
{
    public BackgroundUI? background_UI;
    public GlassUI? glass_UI;
    public DecorateUI? decorate_UI;

    // The drink's own part of what the panels ask: kept by the mode's manager, which outlives the screen.
    void IDressingScreen.CountTopping() => GameManager.Instance.amountToppingItem += 1;

    DecorItemIngame? IDressingScreen.StandingDecor
    {
        get => GameManager.Instance.cacheDecor;
        set => GameManager.Instance.cacheDecor = value;
    }

    /// <summary>Folds the background, glass and decoration panels away (each, open or not); the toppings panel stays as it is.</summary>
    public void OnHideUI()
    {
        glass_UI?.OnCollapse();
        background_UI?.OnCollapse();
        decorate_UI?.OnCollapse();
    }

    /// <summary>
    /// Puts the decoration's anchor on the rim of the glass shown: the glasses differ in height, and a
    /// decoration at one fixed height would float above a short glass or sink into a tall one. A decoration
    /// already standing moves with the anchor.
    /// </summary>
    public void PlaceDecorOnRim()
    {
        if (decorate_UI?.decorParent is not { } anchor || fitter?.mouth is not { } mouth) return;
        var at = anchor.position;
        float rim = mouth.transform.position.Y;
        if (at.Y != rim) anchor.position = new Vector3(at.X, rim, at.Z);
    }

    /// <summary>Half the width of the glass's rim in world units, or none while no glass has been fitted.</summary>
    public float? RimHalfWidth()
    {
        if (fitter?.mouth is not { } mouth || fitter.rimHalfWidth <= 0) return null;
        var t = mouth.transform;
        return Vector3.Distance(t.TransformPoint(new Vector3(fitter.rimHalfWidth, 0, 0)), t.position);
    }
}
