using System.Numerics;

namespace Tiltini.Knife.Scenes;

/// <summary>The Blendaria scene's placement numbers: world units (the picture is 5.625 x 10) and canvas pixels.</summary>
public static class KnifeLayout
{
    /// <summary>Where rings and tossing groups come in.</summary>
    public static readonly Vector3 RingPosition = new(0f, 1.8f, 0f);
    public const float RingScale = 0.75f, RingRadius = 1.15f, FruitScale = 0.8f, KnifeScale = 0.75f;
    public static readonly Vector3 BlenderPosition = new(-1.85f, -3.05f, 0f);
    public const float BlenderScale = 0.5f;
    /// <summary>The zone a knife reaches once it has passed every target.</summary>
    public static readonly Vector3 ZonePosition = new(0f, 5.9f, 0f);

    /// <summary>Drawing order: background, blender, targets, halves, knife, HUD, effects, panels.</summary>
    public const int BackgroundOrder = -100, BlenderOrder = 5, LayerOrder = 6, RingOrder = 10, TargetOrder = 12, HalfOrder = 14,
        EffectOrder = 16, KnifeOrder = 20, HudOrder = 50, VignetteOrder = 60, PanelOrder = 80;

    /// <summary>
    /// The lower middle of the picture, where a thumb taps to throw (canvas pixels). A popup that comes up
    /// by itself in play keeps its buttons out of it, so that taps meant for the knife land on its card.
    /// </summary>
    public static readonly Platform.Core.Rect ThrowArea = Platform.Core.Rect.MinMax(90, 0, 990, 1040);
    /// <summary>Where those popups hang from: the top edge of their card, under the top of the picture.</summary>
    public const float RaisedPopupTop = 1790;

    /// <summary>Physics layers of the scene (the halves' layer is 8).</summary>
    public const int HalvesLayer = 8, KnifeLayer = 9, TargetLayer = 10, BlenderLayer = 11, ZoneLayer = 12, RingLayer = 13;
}
