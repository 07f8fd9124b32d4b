namespace Tiltini.Knife;

public static partial class FruiterScene
{
    static partial void BuildExtras(GameManager gm, Hud hud)
    {
        var shop = BuildShop(gm, hud);
        BuildProgress(gm, hud, shop);
        BuildProfile(gm, hud, shop);
    }
}
