/*
 * Fills the scene with a camera and one canvas holding a background, a logo, a notice that the
 * mode is still to come and a home button, the only control here.
 */
using System.Numerics;
using Tiltini.Core;
using Tiltini.Platform;
using Tiltini.Scenes;
using static Tiltini.Scenes.SceneKit;

namespace Tiltini.Knife;

/// <summary>"FruiterScene": the Blendaria mode's scene; for now its home button leads back.</summary>
public static class FruiterScene
{
    public static void Build(Scene scene)
    {
        MainCamera();
        var canvas = Canvas("Canvas").transform;
        FillImage("Background", canvas, "knife_bg");
        Image("Logo", canvas, "logo_blendaria", Top, new Vector2(0, -260));
        Label("Soon", canvas, "Knives are being sharpened…", 60, Center, new Vector2(0, 0), new Vector2(960, 120), Palette.Cream, bold: true, shadow: true);
        // The lambda loads the home scene on a click, not during Build.
        IconButton("ButtonHome", canvas, "icon_home", TopLeft, new Vector2(36, -36), 150, () => SceneLoader.LoadScene(Constant.Home_Scene));
    }
}
