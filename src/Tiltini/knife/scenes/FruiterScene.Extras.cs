using System.Numerics;
using Tiltini.Knife.Game;
using Tiltini.Scenes;
using static Tiltini.Scenes.SceneKit;
namespace Tiltini.Knife.Scenes;

public static partial class FruiterScene
{
    static partial void BuildExtras(GameManager gm, Hud hud)
    {
        var shop = BuildShop(gm, hud);
        BuildProgress(gm, hud, shop);
        BuildProfile(gm, hud, shop);
        // The settings, from the menu state, above the privacy button; the mode plays no music, so it offers no music switch.
        var settings = SettingsPanel.Build(hud.panels, [.. SettingsRows.All().Where(static r => r.Name != "Music")]);
        if (hud.canvas.Find("Menu") is { } menu)
            IconButton("ButtonSettings", menu, "icon_settings", TopRight, new Vector2(-34, -200), 110, settings.Open);
        // The back key closes the closable panels one at a time, topmost first: the menu state's panels,
        // the leave-the-level panel (as its "no" does, so the back key both pauses and resumes), the knife
        // offer and the level-up cards.
        var back = hud.panels.gameObject.AddComponent<PanelBackKey>();
        gm.panelBackKey = back;
        var closable = new List<(string panel, string close)>
        {
            ("KnifeMenu", "BackBTN"), ("CoinShop", "ButtonCloseShop"), ("RankPanel", "ButtonCloseProfile"),
            ("PanelExit", "ButtonExitNo"), (SettingsPanel.PanelName, SettingsPanel.CloseName), ("KnifeOffer", "ButtonLater"), ("NewCocktail", "ButtonCocktailOk"),
        };
        for (int i = 0; i < hud.panels.childCount; i++)
        {
            string name = hud.panels.GetChild(i).gameObject.name;
            if (name.StartsWith(AnnouncePrefix, StringComparison.Ordinal)) closable.Add((name, AnnounceOkPrefix + name[AnnouncePrefix.Length..]));
        }
        foreach (var (panel, close) in closable)
        {
            if (hud.panels.Find(panel) is { } p && p.Find("Frame/" + close)?.gameObject.GetComponent<Button>() is { } b) back.panels.Add((p.gameObject, b));
            else Log.Error("Blendaria: no close button " + close + " on " + panel);
        }
        // The notice comes over every panel, the shop's too.
        Platform.Core.GameObject.Find("Noti")?.transform.SetAsLastSibling();
    }
}
