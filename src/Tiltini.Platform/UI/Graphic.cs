using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>Base of every drawn UI element: a tint and whether it takes touches.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplied into the colour when drawn: a control's pressed or disabled tint.</summary>
    [NotCopied] internal Color stateTint = Color.white;

    /// <summary>Appends this element's quads; coordinates are in the rectangle's own space.</summary>
    internal abstract void Populate(UIDrawContext ctx, Rect rect);

    /// <summary>The size the element would like (sprite size, text extent); layout and fitters read it.</summary>
    public virtual Vector2 preferredSize => rectTransform.rect.size;

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets the alpha of the tint.</summary>
    public void SetAlpha(float a) => color = color with { a = a };
}

/// <summary>Where graphics put their quads: carries the element's transform, the inherited opacity and effect overrides.</summary>
public sealed class UIDrawContext
{
    internal DrawList list = null!;
    internal Matrix3x2 matrix;
    internal float alpha = 1f;
    internal Vector2 offset;
    internal bool useEffectColor;
    internal Color effectColor;
    internal Color tint = Color.white;
    internal RenderAssets assets = null!;

    public RenderAssets Assets => assets;

    private Vector2 P(Vector2 local) => Vector2.Transform(local + offset, matrix);

    private Color Tint(Color c)
    {
        if (useEffectColor) return effectColor with { a = effectColor.a * c.a * tint.a * alpha };
        return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * alpha);
    }

    /// <summary>A quad with corners (bottom-left, top-left, top-right, bottom-right) and matching texture coordinates.</summary>
    public void Quad(DrawTexture tex, int page, ITexture? raw, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color color)
    {
        var tint = Tint(color);
        if (tint.a <= 0f) return;
        ref var cmd = ref list.Add();
        cmd.op = DrawOp.Quad; cmd.texture = tex; cmd.page = page; cmd.raw = raw;
        cmd.p0 = P(a); cmd.p1 = P(b); cmd.p2 = P(c); cmd.p3 = P(d);
        cmd.t0 = ta; cmd.t1 = tb; cmd.t2 = tc; cmd.t3 = td;
        cmd.color = tint;
    }

    /// <summary>A solid rectangle.</summary>
    public void Solid(Rect r, Color color) =>
        Quad(DrawTexture.White, 0, null, r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin), default, default, default, default, color);

    /// <summary>
    /// Part of a sprite: <paramref name="uv"/> is the fraction of the sprite (x right, y up) shown in the local
    /// rectangle <paramref name="r"/>.
    /// </summary>
    public void SpriteQuad(Sprite? s, Rect r, Rect uv, Color color)
    {
        if (s is null) { Solid(r, color); return; }
        Resolve(s, out var tex, out int page, out var raw);
        Quad(tex, page, raw, r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin),
            Texel(s, uv.xMin, uv.yMin), Texel(s, uv.xMin, uv.yMax), Texel(s, uv.xMax, uv.yMax), Texel(s, uv.xMax, uv.yMin), color);
    }

    /// <summary>A triangle of a sprite mapped linearly from the rectangle: each corner is a fraction of <paramref name="r"/>.</summary>
    public void SpriteTriangle(Sprite? s, Rect r, Vector2 f0, Vector2 f1, Vector2 f2, Color color)
    {
        Vector2 L(Vector2 f) => new(r.x + f.X * r.width, r.y + f.Y * r.height);
        if (s is null)
        {
            Quad(DrawTexture.White, 0, null, L(f0), L(f1), L(f2), L(f2), default, default, default, default, color);
            return;
        }
        Resolve(s, out var tex, out int page, out var raw);
        Quad(tex, page, raw, L(f0), L(f1), L(f2), L(f2), Texel(s, f0.X, f0.Y), Texel(s, f1.X, f1.Y), Texel(s, f2.X, f2.Y), Texel(s, f2.X, f2.Y), color);
    }

    /// <summary>
    /// A quad of a sprite with its corners (local space) given one by one, each with the fraction of the
    /// sprite (x right, y up) it shows; with <paramref name="d"/> equal to <paramref name="c"/> it is a triangle.
    /// </summary>
    public void SpriteQuad(Sprite? s, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 fa, Vector2 fb, Vector2 fc, Vector2 fd, Color color)
    {
        if (s is null)
        {
            Quad(DrawTexture.White, 0, null, a, b, c, d, default, default, default, default, color);
            return;
        }
        Resolve(s, out var tex, out int page, out var raw);
        Quad(tex, page, raw, a, b, c, d, Texel(s, fa.X, fa.Y), Texel(s, fb.X, fb.Y), Texel(s, fc.X, fc.Y), Texel(s, fd.X, fd.Y), color);
    }

    internal static void Resolve(Sprite s, out DrawTexture tex, out int page, out ITexture? raw)
    {
        if (s.texture is not null) { tex = DrawTexture.Raw; page = -1; raw = s.texture; }
        else { tex = DrawTexture.Page; page = s.page; raw = null; }
    }

    /// <summary>Texture coordinate of a fraction of the sprite (y up) in its page (pixels) or raw texture (fractions).</summary>
    internal static Vector2 Texel(Sprite s, float fx, float fy)
    {
        float px = s.x + fx * s.width, py = s.y + (1f - fy) * s.height;
        if (s.texture is { } t) return new Vector2(px / t.width, py / t.height);
        return new Vector2(px, py);
    }
}
