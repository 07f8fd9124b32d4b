using System.Numerics;

namespace Tiltini.Cocktail.Scenes;

/// <summary>The drink scene's placement numbers, in world units (the picture is 5.625 x 10) and canvas pixels.</summary>
public static class DrinkLayout
{
    /// <summary>Where the glass stands and how large it is drawn.</summary>
    public static readonly Vector3 GlassPosition = new(0f, -0.75f, 0f);
    public const float GlassScale = 0.74f;

    /// <summary>Height of the middle of the controls hint above the bottom edge: just clear of the banner strip.</summary>
    public const float ControlsHintBottom = Services.AdvertOverlay.BannerHeight + 56f;

    /// <summary>Drawing order: background, camera picture, liquid and its contents, glass, controls.</summary>
    public const int BackgroundOrder = -20, CameraOrder = -10, LiquidOrder = 0, ToppingOrder = 5, GlassOrder = 10, DecorOrder = 12, ControlsOrder = 20, PopupOrder = 30;
}
