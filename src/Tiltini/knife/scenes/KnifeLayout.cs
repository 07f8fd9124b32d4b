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

    /// <summary>Physics layers of the scene (the halves' layer is 8).</summary>
    public const int HalvesLayer = 8, KnifeLayer = 9, TargetLayer = 10, BlenderLayer = 11, ZoneLayer = 12, RingLayer = 13;
}
