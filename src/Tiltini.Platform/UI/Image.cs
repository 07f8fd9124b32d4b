using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>A UI picture: a sprite drawn whole, as a 9-slice frame, or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    /// <summary>Horizontal: Left, Right. Vertical: Bottom, Top. Radial360: Bottom, Right, Top, Left.</summary>
    public enum Origin { Left = 0, Right = 1, Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>0 = left/bottom, 1 = right/top for linear fills; an <see cref="Origin360"/> for radial ones.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public bool fillCenter = true;
    private float _fillAmount = 1f;

    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>The sprite's size in canvas pixels (its pixels at 100 per unit, as the canvas reference is).</summary>
    public override Vector2 preferredSize => sprite is null ? Vector2.Zero : new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit);

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var p = preferredSize;
        var r = rectTransform;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = p;
    }

    internal override void Populate(UIDrawContext ctx, Rect rect)
    {
        switch (type)
        {
            case Type.Sliced when sprite is { hasBorder: true }:
                Sliced(ctx, rect);
                break;
            case Type.Filled:
                var r = preserveAspect ? Fit(rect) : rect;
                if (fillMethod == FillMethod.Radial360) Radial(ctx, r);
                else Linear(ctx, r);
                break;
            default:
                ctx.SpriteQuad(sprite, preserveAspect ? Fit(rect) : rect, new Rect(0, 0, 1, 1), color);
                break;
        }
    }

    private Rect Fit(Rect r)
    {
        if (sprite is null || sprite.height == 0 || r.height <= 0) return r;
        float a = sprite.width / (float)sprite.height;
        if (r.width / r.height > a)
        {
            float w = r.height * a;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / a;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    private void Linear(UIDrawContext ctx, Rect r)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        Rect part, uv;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * f;
            bool fromRight = fillOrigin == 1;
            part = new Rect(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
            uv = new Rect(fromRight ? 1f - f : 0f, 0f, f, 1f);
        }
        else
        {
            float h = r.height * f;
            bool fromTop = fillOrigin == 1;
            part = new Rect(r.x, fromTop ? r.yMax - h : r.y, r.width, h);
            uv = new Rect(0f, fromTop ? 1f - f : 0f, 1f, f);
        }
        ctx.SpriteQuad(sprite, part, uv, color);
    }

    // The rectangle's perimeter, clockwise from the bottom middle, as fractions; each step is 45 degrees as seen
    // from the centre in the unit square, so a fill angle maps onto it with one tangent.
    private static readonly Vector2[] Perimeter =
    {
        new(0.5f, 0f), new(0f, 0f), new(0f, 0.5f), new(0f, 1f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f), new(1f, 0f),
    };

    private void Radial(UIDrawContext ctx, Rect r)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        int start = fillOrigin switch { (int)Origin360.Left => 2, (int)Origin360.Top => 4, (int)Origin360.Right => 6, _ => 0 };
        int dir = fillClockwise ? 1 : -1;
        var centre = new Vector2(0.5f, 0.5f);
        float remaining = f * 8f; // in 45-degree steps
        for (int k = 0; k < 8 && remaining > 0f; k++)
        {
            var a = Perimeter[(start + dir * k + 16) % 8];
            var b = Perimeter[(start + dir * (k + 1) + 16) % 8];
            float step = Math.Min(1f, remaining);
            remaining -= step;
            if (step < 1f)
            {
                // Where the ray at this angle meets the edge: from a mid-edge point the offset grows with tan(phi);
                // from a corner it shrinks with tan(45 - phi).
                float phi = step * MathF.PI / 4f;
                float t = (k & 1) == 0 ? MathF.Tan(phi) : 1f - MathF.Tan(MathF.PI / 4f - phi);
                b = Vector2.Lerp(a, b, t);
            }
            // Keep the winding of every triangle the same as the quads', whichever way the fill turns.
            if (fillClockwise) ctx.SpriteTriangle(sprite, r, centre, a, b, color);
            else ctx.SpriteTriangle(sprite, r, centre, b, a, color);
        }
    }

    private void Sliced(UIDrawContext ctx, Rect r)
    {
        var s = sprite!;
        float k = 100f / s.pixelsPerUnit;
        float l = s.border.X * k, b = s.border.Y * k, rr = s.border.Z * k, t = s.border.W * k;
        // A rectangle smaller than its borders shrinks them in proportion, as a frame would.
        float sx = l + rr > r.width && l + rr > 0 ? r.width / (l + rr) : 1f;
        float sy = b + t > r.height && b + t > 0 ? r.height / (b + t) : 1f;
        l *= sx; rr *= sx; b *= sy; t *= sy;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { 0f, s.border.X / s.width, 1f - s.border.Z / s.width, 1f };
        Span<float> vs = stackalloc float[] { 0f, s.border.Y / s.height, 1f - s.border.W / s.height, 1f };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                ctx.SpriteQuad(s, new Rect(xs[i], ys[j], w, h), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), color);
            }
    }
}

/// <summary>A UI rectangle showing a raw texture (a camera frame, a downloaded picture).</summary>
public sealed class RawImage : Graphic
{
    public ITexture? texture;
    /// <summary>The part of the texture shown, as fractions with y up from the bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override Vector2 preferredSize => texture is null ? Vector2.Zero : new Vector2(texture.width, texture.height);

    internal override void Populate(UIDrawContext ctx, Rect r)
    {
        if (texture is null) { ctx.Solid(r, color); return; }
        // Fractions from the top-left, which is how the pixels are stored.
        Vector2 T(float u, float v) => new(u, 1f - v);
        var uv = uvRect;
        ctx.Quad(DrawTexture.Raw, -1, texture, r.min, new(r.xMin, r.yMax), r.max, new(r.xMax, r.yMin),
            T(uv.xMin, uv.yMin), T(uv.xMin, uv.yMax), T(uv.xMax, uv.yMax), T(uv.xMax, uv.yMin), color);
    }
}
