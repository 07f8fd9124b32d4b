namespace Tiltini.Platform.Rendering;

/// <summary>Draws a sprite in the world at its transform, tinted, ordered by <see cref="Renderer.sortingOrder"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    /// <summary>The sprite's size in world units, before the transform's scale.</summary>
    public System.Numerics.Vector2 size => sprite?.size ?? default;

    public override bool TryGetBounds(out Rect bounds)
    {
        var s = sprite;
        if (s is null) { bounds = default; return false; }
        float w = s.width / s.pixelsPerUnit, h = s.height / s.pixelsPerUnit;
        float x0 = -s.pivot.X * w, y0 = -s.pivot.Y * h;
        bounds = TransformedBounds(transform, x0, y0, x0 + w, y0 + h);
        return true;
    }
}
