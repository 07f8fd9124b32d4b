using System.Numerics;
using Tiltini.Core;
using Tiltini.Platform;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Scenes;

/// <summary>The first scene: the boot object and its managers, and the loading screen.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene, GameSettings settings)
    {
        PersistentManagers.Ensure(settings);
        MainCamera();

        var canvas = Canvas("Canvas").transform;
        FillImage("Background", canvas, "loading_bg");
        Image("Logo", canvas, "logo_tiltini", Center, new Vector2(0, 260));

        var barBg = Image("ProgressBar", canvas, "loading_bar_bg", Bottom, new Vector2(0, 430), new Vector2(800, 60));
        var fill = FillImage("Fill", barBg.transform, "loading_bar_fill");
        fill.type = Platform.UI.Image.Type.Filled;
        fill.fillMethod = Platform.UI.Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Platform.UI.Image.Origin.Left;
        fill.fillAmount = 0.05f;
        Label("Loading", canvas, "Loading…", 54, Bottom, new Vector2(0, 500), new Vector2(800, 80), Palette.Cream, bold: true, shadow: true);

        var android = Image("AndroidLogo", canvas, "logo_android", Bottom, new Vector2(0, 220), new Vector2(110, 110));
        var ios = Image("IosLogo", canvas, "logo_ios", Bottom, new Vector2(0, 220), new Vector2(110, 110));

        var control = new GameObject("LoadingControl").AddComponent<LoadingControl>();
        control.imgProgress = fill;
        control.androidLogo = android.gameObject;
        control.iosLogo = ios.gameObject;
    }
}
