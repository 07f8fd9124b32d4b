/*
 * Builds the loading screen and makes sure the persistent managers exist. The pictures and the
 * progress bar are laid out first, then a LoadingControl receives the bar's fill and the two
 * logos; it loads the home scene and animates the bar.
 */
using System.Numerics;
using Tiltini.Core;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Scenes;

/// <summary>The first scene: the boot object and its managers, and the loading screen.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Build and Pictures share these names, so a picture swapped here is also the one decoded
    /// early.
    /// </summary>
    private const string Background = "loading_bg", Logo = "logo_tiltini", BarBack = "loading_bar_bg", BarFill = "loading_bar_fill",
        AndroidLogo = "logo_android", IosLogo = "logo_ios";

    /// <summary>The pictures the loading screen shows: a window decodes them while it opens, before the screen is built.</summary>
    public static readonly IReadOnlyList<string> Pictures = [Background, Logo, BarBack, BarFill, AndroidLogo, IosLogo];

    public static void Build(GameSettings settings)
    {
        // Comes first because LoadingControl reads the remote loading time from these managers; if
        // a boot object already lives, no second set is built.
        PersistentManagers.Ensure(settings);
        MainCamera();

        var canvas = Canvas("Canvas").transform;
        FillImage("Background", canvas, Background);
        Image("Logo", canvas, Logo, Center, new Vector2(0, 260));

        var barBg = Image("ProgressBar", canvas, BarBack, Bottom, new Vector2(0, 430), new Vector2(800, 60));
        var fill = FillImage("Fill", barBg.transform, BarFill);
        // Replaces the type FillImage chose, since fillAmount only cuts the picture when the type
        // is Filled.
        fill.type = Platform.UI.Image.Type.Filled;
        fill.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Platform.UI.Image.Origin.Left;
        // Starts with a sliver showing, 40 of the 800 px, until LoadingControl tweens it to 1.
        fill.fillAmount = 0.05f;
        Label("Loading", canvas, "Loading…", 54, Bottom, new Vector2(0, 500), new Vector2(800, 80), Palette.Cream, bold: true, shadow: true);

        var android = Image("AndroidLogo", canvas, AndroidLogo, Bottom, new Vector2(0, 220), new Vector2(110, 110));
        var ios = Image("IosLogo", canvas, IosLogo, Bottom, new Vector2(0, 220), new Vector2(110, 110));

        var control = new GameObject("LoadingControl").AddComponent<LoadingControl>();
        control.imgProgress = fill;
        control.androidLogo = android.gameObject;
        control.iosLogo = ios.gameObject;
    }
}
