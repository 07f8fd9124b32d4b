using System.Numerics;

namespace Tiltini.Platform.Core;

/// <summary>
/// The one picture everything is drawn into: a 9:16 frame that is 1080 x 1920 canvas pixels and
/// 10 x 5.625 world units (orthographic camera of size 5 at the origin). Canvas pixels have their
/// origin at the bottom-left and y up; the canvas root sits on the world with 192 pixels per unit.
/// </summary>
public static class CanvasSpace
{
    public const float Width = 1080f, Height = 1920f;
    public const float PixelsPerUnit = 192f;
    public const float OrthographicSize = 5f;
    public const float WorldWidth = Width / PixelsPerUnit, WorldHeight = Height / PixelsPerUnit;

    public static Vector2 WorldToCanvas(Vector3 world) =>
        new(world.X * PixelsPerUnit + Width / 2f, world.Y * PixelsPerUnit + Height / 2f);

    public static Vector3 CanvasToWorld(Vector2 canvas, float z = 0f) =>
        new((canvas.X - Width / 2f) / PixelsPerUnit, (canvas.Y - Height / 2f) / PixelsPerUnit, z);

    /// <summary>Viewport (0..1 both ways, origin bottom-left) to world.</summary>
    public static Vector3 ViewportToWorld(Vector2 viewport, float z = 0f) =>
        new((viewport.X - 0.5f) * WorldWidth, (viewport.Y - 0.5f) * WorldHeight, z);

    public static Vector2 WorldToViewport(Vector3 world) =>
        new(world.X / WorldWidth + 0.5f, world.Y / WorldHeight + 0.5f);
}
