using System.Numerics;

namespace Tiltini.Platform.Imaging;

/// <summary>A picture a rasterizer samples: premultiplied RGBA bytes, top row first.</summary>
public sealed class RasterPicture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    /// <summary>From straight-alpha RGBA (as a PNG holds it), premultiplied in place.</summary>
    public static RasterPicture FromStraight(int width, int height, byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return new RasterPicture(width, height, rgba);
    }
}

/// <summary>
/// Draws a frame's draw list into memory, without a graphics device, the way the window draws it: textured
/// quads with bilinear filtering, premultiplied blending and picture masks (an inner mask seen through the
/// outer one). It serves pictures taken of the game at any size, on any thread and on the headless host
/// alike; the window's own drawing stays on the GPU.
/// </summary>
public static class DrawListRasterizer
{
    private const int StripRows = 64;

    /// <summary>
    /// The list drawn over <paramref name="background"/> into a <paramref name="width"/> x
    /// <paramref name="height"/> opaque picture (straight RGBA, top row first). <paramref name="pictureOf"/>
    /// gives the picture a command samples; null draws it as a plain colour.
    /// </summary>
    public static byte[] Render(DrawCommand[] commands, int count, Func<DrawCommand, RasterPicture?> pictureOf, int width, int height, Color background)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var pixels = new byte[width * height * 4];
        var pictures = new RasterPicture?[count];
        for (int i = 0; i < count; i++)
            if (commands[i].op != DrawOp.MaskClear && commands[i].texture != DrawTexture.White) pictures[i] = pictureOf(commands[i]);
        byte bg0 = B(background.r), bg1 = B(background.g), bg2 = B(background.b);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = bg0; pixels[i + 1] = bg1; pixels[i + 2] = bg2; pixels[i + 3] = 255; }
        int strips = (height + StripRows - 1) / StripRows;
        // Each strip walks the whole list (masks are state in list order), so strips draw side by side.
        Parallel.For(0, strips, s =>
        {
            var strip = new Strip(pixels, width, height, s * StripRows, Math.Min(height, (s + 1) * StripRows));
            for (int i = 0; i < count; i++) strip.Apply(in commands[i], pictures[i]);
        });
        return pixels;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>A mask in force: its parallelogram in pixels, and where its picture's texels lie on it.</summary>
    private readonly struct MaskShape
    {
        private readonly Vector2 _origin, _inverseU, _inverseV;
        private readonly Vector2 _t0, _tu, _tv;
        private readonly RasterPicture? _picture;
        public readonly bool Valid;

        public MaskShape(in DrawCommand c, RasterPicture? picture, float sx, float sy, float canvasHeight)
        {
            Vector2 P(Vector2 p) => new(p.X * sx, (canvasHeight - p.Y) * sy);
            var o = P(c.p0);
            var u = P(c.p3) - o; var v = P(c.p1) - o;
            float det = u.X * v.Y - u.Y * v.X;
            Valid = MathF.Abs(det) > 1e-6f;
            _origin = o;
            // The rows of the inverse of [u v], so that a point's (u, v) are two dot products.
            _inverseU = Valid ? new Vector2(v.Y, -v.X) / det : Vector2.Zero;
            _inverseV = Valid ? new Vector2(-u.Y, u.X) / det : Vector2.Zero;
            _t0 = c.t0; _tu = c.t3 - c.t0; _tv = c.t1 - c.t0;
            _picture = c.texture == DrawTexture.White ? null : picture;
            if (c.texture == DrawTexture.Raw && picture is not null)
            {
                var size = new Vector2(picture.Width, picture.Height);
                _t0 *= size; _tu *= size; _tv *= size;
            }
        }

        public float Alpha(float x, float y)
        {
            if (!Valid) return 0f;
            var d = new Vector2(x, y) - _origin;
            float u = Vector2.Dot(d, _inverseU), v = Vector2.Dot(d, _inverseV);
            if (u < 0f || u > 1f || v < 0f || v > 1f) return 0f;
            if (_picture is null) return 1f;
            var t = _t0 + _tu * u + _tv * v;
            return Sample(_picture, t.X, t.Y).W;
        }
    }

    private sealed class Strip(byte[] pixels, int width, int height, int row0, int row1)
    {
        private readonly float _sx = width / CanvasSpace.Width, _sy = height / CanvasSpace.Height;
        private MaskShape _outer, _inner;
        private bool _hasOuter, _hasInner;

        public void Apply(in DrawCommand c, RasterPicture? picture)
        {
            switch (c.op)
            {
                case DrawOp.MaskSet:
                    _outer = new MaskShape(in c, picture, _sx, _sy, CanvasSpace.Height);
                    _hasOuter = true; _hasInner = false;
                    break;
                case DrawOp.MaskIntersect:
                    var shape = new MaskShape(in c, picture, _sx, _sy, CanvasSpace.Height);
                    if (_hasOuter) { _inner = shape; _hasInner = true; }
                    else { _outer = shape; _hasOuter = true; }
                    break;
                case DrawOp.MaskClear:
                    _hasOuter = _hasInner = false;
                    break;
                default:
                    Quad(in c, picture);
                    break;
            }
        }

        private Vector2 P(Vector2 p) => new(p.X * _sx, (CanvasSpace.Height - p.Y) * _sy);

        private void Quad(in DrawCommand c, RasterPicture? picture)
        {
            if (c.color.a <= 0f) return;
            Vector2 q0 = P(c.p0), q1 = P(c.p1), q2 = P(c.p2), q3 = P(c.p3);
            var lo = Vector2.Min(Vector2.Min(q0, q1), Vector2.Min(q2, q3));
            var hi = Vector2.Max(Vector2.Max(q0, q1), Vector2.Max(q2, q3));
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(hi.X));
            int y0 = Math.Max(row0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(row1 - 1, (int)MathF.Ceiling(hi.Y));
            if (x0 > x1 || y0 > y1) return;
            Vector2 t0 = c.t0, t1 = c.t1, t2 = c.t2, t3 = c.t3;
            if (c.texture == DrawTexture.Raw && picture is not null)
            {
                var size = new Vector2(picture.Width, picture.Height);
                t0 *= size; t1 *= size; t2 *= size; t3 *= size;
            }
            var tint = new Vector4(c.color.r * c.color.a, c.color.g * c.color.a, c.color.b * c.color.a, c.color.a);
            var sampled = c.texture == DrawTexture.White ? null : picture;
            // The quad is two triangles split along 0-2, as a GPU draws it.
            var a = new Triangle(q0, q1, q2, t0, t1, t2);
            var b = new Triangle(q0, q2, q3, t0, t2, t3);
            for (int y = y0; y <= y1; y++)
            {
                float py = y + 0.5f;
                int row = y * width;
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f;
                    Vector2 t;
                    if (!a.TryTexel(px, py, false, out t) && !b.TryTexel(px, py, true, out t)) continue;
                    float mask = 1f;
                    if (_hasOuter) mask = _outer.Alpha(px, py);
                    if (_hasInner && mask > 0f) mask *= _inner.Alpha(px, py);
                    if (mask <= 0f) continue;
                    var src = sampled is null ? tint : Sample(sampled, t.X, t.Y) * tint;
                    src *= mask;
                    if (src.W <= 0f) continue;
                    int i = (row + x) * 4;
                    float keep = 1f - src.W;
                    pixels[i] = B(src.X + pixels[i] / 255f * keep);
                    pixels[i + 1] = B(src.Y + pixels[i + 1] / 255f * keep);
                    pixels[i + 2] = B(src.Z + pixels[i + 2] / 255f * keep);
                }
            }
        }
    }

    /// <summary>One triangle of a quad: an inside test for pixel centres and the texel there.</summary>
    private readonly struct Triangle
    {
        private readonly Vector2 _a, _b, _c, _ta, _tb, _tc;
        private readonly float _area;

        public Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ta, Vector2 tb, Vector2 tc)
        {
            _a = a; _b = b; _c = c; _ta = ta; _tb = tb; _tc = tc;
            _area = Edge(a, b, c);
        }

        private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        /// <summary>
        /// Whether the point lies inside; a point on the shared diagonal belongs to the first triangle only
        /// (<paramref name="second"/> leaves it out), so the two halves never blend a pixel twice.
        /// </summary>
        public bool TryTexel(float x, float y, bool second, out Vector2 texel)
        {
            texel = default;
            if (MathF.Abs(_area) < 1e-6f) return false;
            var p = new Vector2(x, y);
            float w0 = Edge(_b, _c, p) / _area, w1 = Edge(_c, _a, p) / _area, w2 = Edge(_a, _b, p) / _area;
            if (w0 < 0f || w1 < 0f || w2 < 0f) return false;
            // The diagonal 0-2 is the edge opposite the last corner of the second triangle.
            if (second && w2 == 0f) return false;
            texel = _ta * w0 + _tb * w1 + _tc * w2;
            return true;
        }
    }

    /// <summary>Bilinear sample (premultiplied, 0..1) at texel coordinates, clamped to the picture's edge.</summary>
    private static Vector4 Sample(RasterPicture pic, float tx, float ty)
    {
        float fx = tx - 0.5f, fy = ty - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float ax = fx - ix, ay = fy - iy;
        int w = pic.Width, h = pic.Height;
        int x0 = Math.Clamp(ix, 0, w - 1), x1 = Math.Clamp(ix + 1, 0, w - 1);
        int y0 = Math.Clamp(iy, 0, h - 1), y1 = Math.Clamp(iy + 1, 0, h - 1);
        var d = pic.Rgba;
        Vector4 Px(int x, int y)
        {
            int i = (y * w + x) * 4;
            return new Vector4(d[i], d[i + 1], d[i + 2], d[i + 3]);
        }
        var top = Vector4.Lerp(Px(x0, y0), Px(x1, y0), ax);
        var bottom = Vector4.Lerp(Px(x0, y1), Px(x1, y1), ax);
        return Vector4.Lerp(top, bottom, ay) / 255f;
    }
}
