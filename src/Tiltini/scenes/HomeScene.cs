/*
 * Builds the home screen's objects in code and hands them to a Home component, which holds the
 * behaviour. Buttons get Home's methods as their tap handlers, while the images and objects it
 * switches on and off are assigned to its fields at the end. The settings panel sits on a canvas
 * of its own and reports back to Home when it closes.
 */
using System.Numerics;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Scenes;

/// <summary>"Home": the logo, the two mode buttons, the music switch and the settings panel.</summary>
public static class HomeScene
{
    public static void Build()
    {
        MainCamera();
        var canvas = Canvas("Canvas").transform;
        FillImage("Background", canvas, "home_bg");
        var logo = Image("Logo", canvas, "logo_tiltini", Top, new Vector2(0, -230));
        // Swells to 1.04 and shrinks back without end, 1.6 s each way, so a full cycle takes 3.2
        // s.
        logo.transform.DOScale(1.04f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        // Created ahead of the buttons because their handlers are methods of this instance.
        var home = new GameObject("Home").AddComponent<Home>();

        var cocktail = ModeButton("ButtonCocktail", canvas, "button_pink", "Cocktail", "icon_glass", new Vector2(0, -60), home.OnClick_Play);
        var blendaria = ModeButton("ButtonBlendaria", canvas, "button_blue", "Blendaria", "fruit_1", new Vector2(0, -320), home.OnClick_Fruit);

        var music = Button("ButtonMusic", canvas, "round_button", TopRight, new Vector2(-40, -40), new Vector2(170, 170), home.OnClick_Music);
        var on = Image("MusicOn", music.transform, "icon_music_on", Center, Vector2.Zero, new Vector2(100, 100));
        var off = Image("MusicOff", music.transform, "icon_music_off", Center, Vector2.Zero, new Vector2(100, 100));
        // The icons lie over the button, so they must not take the taps meant for it.
        on.raycastTarget = off.raycastTarget = false;

        // Opposite the music switch; its panel comes over everything of the home screen.
        IconButton("ButtonSettings", canvas, "icon_settings", TopLeft, new Vector2(40, -40), 170, home.OnClick_Settings);
        home.settingsPanel = SettingsPanel.Build(Canvas("SettingsCanvas", SettingsPanel.SortingOrder).transform);
        // The panel can change the music setting, so the icon is read again from the store on
        // closing.
        home.settingsPanel.closed = home.ShowStoredMusic;
        home.settingsPanel.closesOnBack = true;

        // Both logos share one spot; Home.Start leaves just one of them active.
        var android = Image("AndroidLogo", canvas, "logo_android", Bottom, new Vector2(0, 210), new Vector2(90, 90));
        var ios = Image("IosLogo", canvas, "logo_ios", Bottom, new Vector2(0, 210), new Vector2(90, 90));
        Label("Tagline", canvas, "Tilt it. Sip it. Shake it.", 50, Bottom, new Vector2(0, 330), new Vector2(900, 80), Palette.Ink, bold: true);

        home.musicOn = on;
        home.musicOff = off;
        home.btnCocktail = cocktail.gameObject;
        home.btnBlendaria = blendaria.gameObject;
        home.logoAndroid = android.gameObject;
        home.logoIOS = ios.gameObject;
    }

    /// <summary>A big mode button: an icon on the left, the mode's name beside it.</summary>
    private static Button ModeButton(string name, Transform canvas, string sprite, string caption, string icon, Vector2 position, Action onClick)
    {
        var size = new Vector2(760, 210);
        var b = Button(name, canvas, sprite, Center, position, size, onClick);
        // The anchor is also the pivot, so offsets run from the button's edges: the icon spans 46
        // to 186 of the 760 px width and the caption 190 to 710. A wider icon or caption would
        // make them overlap.
        Image("Icon", b.transform, icon, new Vector2(0f, 0.5f), new Vector2(46, 6), new Vector2(140, 140)).raycastTarget = false;
        Label("Label", b.transform, caption, 92, new Vector2(1f, 0.5f), new Vector2(-50, 8), new Vector2(520, 170), Color.white,
            TextAnchor.MiddleCenter, bold: true, shadow: true);
        return b;
    }
}
