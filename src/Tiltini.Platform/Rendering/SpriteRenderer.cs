namespace Tiltini.Platform;

/// <summary>Draws a sprite in the world at its transform, tinted, ordered by <see cref="sortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool flipX, flipY;

    /// <summary>The sprite's size in world units, before the transform's scale.</summary>
    public System.Numerics.Vector2 size => sprite?.size ?? default;
}
