using Tiltini.Cocktail.Panels;

namespace Tiltini.Cocktail;

// The game screen's side of the customisation panels.
public partial class GameScreen
{
    public BackgroundUI? background_UI;
    public GlassUI? glass_UI;
    public DecorateUI? decorate_UI;

    /// <summary>Folds the background, glass and decoration panels away (each, open or not); the toppings panel stays as it is.</summary>
    public void OnHideUI()
    {
        glass_UI?.OnCollapse();
        background_UI?.OnCollapse();
        decorate_UI?.OnCollapse();
    }
}
