using Tiltini.Knife.Game;
using Tiltini.Knife.UI;
using Tiltini.Knife.Shop;
using Tiltini.Knife.Menus;
using Tiltini.Knife.Progress;
using Tiltini.Knife.Profile;
namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    static partial void BuildExtras(GameManager gm, Hud hud)
    {
        var shop = BuildShop(gm, hud);
        BuildProgress(gm, hud, shop);
        BuildProfile(gm, hud, shop);
        // The notice comes over every panel, the shop's too.
        Platform.Core.GameObject.Find("Noti")?.transform.SetAsLastSibling();
    }
}
