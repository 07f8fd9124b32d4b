using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// A picture: a rectangle of an atlas page (or of a raw texture), with a pivot, a pixel density
/// and an optional 9-slice border. Pixel rectangles are top-left based, as the pages are stored.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    /// <summary>Atlas page index, or -1 for a sprite cut from <see cref="texture"/>.</summary>
    public int page { get; }
    public ITexture? texture { get; }
    /// <summary>Pixel rectangle in the page: x, y from the top-left corner.</summary>
    public int x { get; }
    public int y { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Pivot as a fraction of the size, from the bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>9-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public Sprite(string name, int page, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit, Vector4 border = default, ITexture? texture = null)
    {
        this.name = name; this.page = page; this.x = x; this.y = y; this.width = width; this.height = height;
        this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f; this.border = border; this.texture = texture;
    }

    /// <summary>A sprite showing part of a raw texture (a downloaded picture, a camera frame).</summary>
    public static Sprite Create(ITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "") =>
        new(name, -1, (int)rect.x, (int)(texture.height - rect.y - rect.height), (int)rect.width, (int)rect.height, pivot, pixelsPerUnit, default, texture);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(width / pixelsPerUnit, height / pixelsPerUnit);

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The pixel rectangle, y up from the picture's bottom-left (the convention of scene data).</summary>
    public Rect rect => new(x, y, width, height);

    public override string ToString() => name;
}
