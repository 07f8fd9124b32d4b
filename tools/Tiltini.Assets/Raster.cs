/*
 * Software 2D drawing on float images. PathBuilder flattens lines and curves into a VPath, Raster
 * turns that path into a Mask of coverage values, and Canvas blends a Paint through the mask into
 * its premultiplied pixels. Canvas.Fill and Canvas.Stroke run the last two steps in one call,
 * while masks can also be combined first or used to clip and erase. Col values stay in straight
 * alpha until they are blended, and ToRgba8 converts back to straight alpha for export. Rng and
 * Noise supply repeatable randomness that depends only on their seeds and inputs.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>A straight-alpha colour with float channels in 0..1.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Reads six hex digits, with or without '#', and takes alpha from the parameter. "#B8BCC8"
    /// gives R = 184 / 255, about 0.72. Text that is not hex throws.
    /// </summary>
    public static Col Hex(string hex, float a = 1f)
    {
        var h = hex.TrimStart('#');
        int v = Convert.ToInt32(h, 16);
        return new Col(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, a);
    }

    public static readonly Col White = new(1, 1, 1, 1);
    public static readonly Col Black = new(0, 0, 0, 1);
    public static readonly Col Clear = new(0, 0, 0, 0);

    public Col WithA(float a) => new(R, G, B, a);
    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past either colour.
    /// </summary>
    public Col Lerp(Col o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    public Col Lighten(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);
    public Col Darken(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);
    /// <summary>Shifts toward a darker, slightly more saturated shade, which reads better than plain black mixing.</summary>
    public Col Shade(float t)
    {
        var d = Darken(t);
        // Pushing each channel away from the mean raises saturation, and the clamp catches
        // overshoot. For (0.8, 0.4, 0) and t = 0.5, d is (0.4, 0.2, 0), m = 0.2 and s = 1.25,
        // giving (0.45, 0.2, -0.05), whose last channel becomes 0.
        float m = (d.R + d.G + d.B) / 3f;
        float s = 1 + t * 0.5f;
        return new Col(Math.Clamp(m + (d.R - m) * s, 0, 1), Math.Clamp(m + (d.G - m) * s, 0, 1), Math.Clamp(m + (d.B - m) * s, 0, 1), A);
    }
}

/// <summary>
/// A gradient colour at position T. Sample walks the array from the front, so stops have to be in
/// ascending order of T.
/// </summary>
public readonly record struct Stop(float T, Col C);

public abstract class Paint
{
    /// <summary>
    /// Coordinates are canvas pixels, and Canvas passes pixel centres, such as 3.5 for column 3.
    /// </summary>
    public abstract Col At(float x, float y);
    /// <summary>
    /// Lets a plain colour be passed wherever a paint is expected.
    /// </summary>
    public static implicit operator Paint(Col c) => new SolidPaint(c);

    /// <summary>
    /// Needs at least one stop. Positions before the first or after the last stop take that end's
    /// colour.
    /// </summary>
    protected static Col Sample(Stop[] stops, float t)
    {
        if (t <= stops[0].T) return stops[0].C;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].T)
            {
                var a = stops[i - 1];
                var b = stops[i];
                // With stops at 0.2 and 0.6, t = 0.3 gives f = 0.25. Two stops sharing one T make
                // a hard edge: t equal to T takes the first, and anything above starts from the
                // second.
                float f = b.T > a.T ? (t - a.T) / (b.T - a.T) : 1f;
                return a.C.Lerp(b.C, f);
            }
        }
        return stops[^1].C;
    }

    public static Stop[] Stops(params (float t, Col c)[] s) => s.Select(x => new Stop(x.t, x.c)).ToArray();
}

public sealed class SolidPaint(Col c) : Paint
{
    public override Col At(float x, float y) => c;
}

public sealed class LinearPaint(Vector2 a, Vector2 b, Stop[] stops) : Paint
{
    /// <summary>
    /// Dividing the direction by its squared length makes the dot product in At run from 0 at a to
    /// 1 at b. From (0,0) to (10,0), _d is (0.1, 0) and x = 5 gives 0.5. The lower limit avoids
    /// dividing by zero when both ends coincide, in which case t is 0 everywhere.
    /// </summary>
    private readonly Vector2 _d = (b - a) / Math.Max(1e-6f, (b - a).LengthSquared());

    public LinearPaint(float x0, float y0, float x1, float y1, params (float, Col)[] stops)
        : this(new Vector2(x0, y0), new Vector2(x1, y1), Stops(stops)) { }

    public override Col At(float x, float y) => Sample(stops, Vector2.Dot(new Vector2(x, y) - a, _d));
}

public sealed class RadialPaint(Vector2 c, float rx, float ry, Stop[] stops) : Paint
{
    public RadialPaint(float cx, float cy, float r, params (float, Col)[] stops)
        : this(new Vector2(cx, cy), r, r, Stops(stops)) { }

    public override Col At(float x, float y)
    {
        // Distances are measured in radii, so t is 0 at the centre and 1 on the ellipse. Both
        // radii must be non-zero.
        float dx = (x - c.X) / rx, dy = (y - c.Y) / ry;
        return Sample(stops, MathF.Sqrt(dx * dx + dy * dy));
    }
}

public sealed class FuncPaint(Func<float, float, Col> f) : Paint
{
    public override Col At(float x, float y) => f(x, y);
}

/// <summary>A flattened path: a list of contours in pixel space.</summary>
public sealed class VPath
{
    /// <summary>
    /// Only Raster.Stroke looks at Closed. Raster.Fill joins the last point to the first in every
    /// contour.
    /// </summary>
    public readonly List<(Vector2[] Pts, bool Closed)> Contours = [];

    public VPath Add(VPath other)
    {
        // Changes this path in place and shares the other path's point arrays instead of copying
        // them.
        Contours.AddRange(other.Contours);
        return this;
    }

    /// <summary>
    /// Moves points that are already flattened, so a large upscale shows straight segments. Giving
    /// the matrix to PathBuilder instead lets it choose the segment count for the final size.
    /// </summary>
    public VPath Transform(Matrix3x2 m)
    {
        var p = new VPath();
        foreach (var (pts, closed) in Contours) p.Contours.Add((pts.Select(v => Vector2.Transform(v, m)).ToArray(), closed));
        return p;
    }

    /// <summary>
    /// Reversing flips the winding direction. Under the non-zero rule, a reversed contour inside
    /// another cancels it (1 - 1 = 0) and cuts a hole.
    /// </summary>
    public VPath Reversed()
    {
        var p = new VPath();
        foreach (var (pts, closed) in Contours) p.Contours.Add((pts.Reverse().ToArray(), closed));
        return p;
    }

    public (float x0, float y0, float x1, float y1) Bounds()
    {
        // An empty path keeps these inverted limits, which Raster's size checks turn into an empty
        // mask.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (pts, _) in Contours)
            foreach (var v in pts)
            {
                x0 = Math.Min(x0, v.X); y0 = Math.Min(y0, v.Y);
                x1 = Math.Max(x1, v.X); y1 = Math.Max(y1, v.Y);
            }
        return (x0, y0, x1, y1);
    }
}

/// <summary>Builds paths from lines and curves, flattening in output space so curves stay smooth at any scale.</summary>
public sealed class PathBuilder(Matrix3x2 m)
{
    private readonly VPath _path = new();
    /// <summary>
    /// Points of the open contour, already transformed. It is null before the first point and after
    /// a flush.
    /// </summary>
    private List<Vector2>? _cur;
    /// <summary>
    /// The pen position before transformation, because curves are evaluated in the caller's
    /// coordinates and LineTo applies the matrix.
    /// </summary>
    private Vector2 _last;

    public PathBuilder() : this(Matrix3x2.Identity) { }

    private Vector2 T(Vector2 p) => Vector2.Transform(p, m);

    public PathBuilder MoveTo(float x, float y)
    {
        // Starting a new contour stores the previous one as open.
        Flush(false);
        _cur = [T(new Vector2(x, y))];
        _last = new Vector2(x, y);
        return this;
    }

    public PathBuilder LineTo(float x, float y)
    {
        // With no open contour, as after Close, the target becomes a starting point and no line is
        // drawn to it.
        if (_cur == null) return MoveTo(x, y);
        _cur.Add(T(new Vector2(x, y)));
        _last = new Vector2(x, y);
        return this;
    }

    /// <summary>
    /// About one segment per 2.5 output pixels: a length of 100 gives 42.
    /// </summary>
    private static int Segments(float len) => Math.Clamp((int)(len / 2.5f) + 2, 2, 400);

    public PathBuilder QuadTo(float cx, float cy, float x, float y)
    {
        // The start point is copied first, because each LineTo in the loop overwrites _last.
        var p0 = _last; var c = new Vector2(cx, cy); var p1 = new Vector2(x, y);
        // The control polygon is at least as long as the curve, so measuring it in output space
        // gives a cheap upper estimate.
        float len = (T(c) - T(p0)).Length() + (T(p1) - T(c)).Length();
        int n = Segments(len);
        // Starts at 1 because the curve's start point is already the contour's last point.
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            var q = u * u * p0 + 2 * u * t * c + t * t * p1;
            LineTo(q.X, q.Y);
        }
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var p0 = _last; var c1 = new Vector2(c1x, c1y); var c2 = new Vector2(c2x, c2y); var p1 = new Vector2(x, y);
        // Same estimate as in QuadTo, over the three legs of the control polygon.
        float len = (T(c1) - T(p0)).Length() + (T(c2) - T(c1)).Length() + (T(p1) - T(c2)).Length();
        int n = Segments(len);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n, u = 1 - t;
            var q = u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p1;
            LineTo(q.X, q.Y);
        }
        return this;
    }

    /// <summary>Elliptic arc from angle a0 to a1 (degrees, y-down screen space: 90 points down).</summary>
    public PathBuilder Arc(float cx, float cy, float rx, float ry, float a0, float a1)
    {
        float sweep = (a1 - a0) * MathF.PI / 180f;
        // Arc length uses the larger radius and the matrix's scale along x, which is never taken
        // as less than 1.
        float approxLen = Math.Abs(sweep) * Math.Max(rx, ry) * Math.Max(1f, (T(new Vector2(1, 0)) - T(Vector2.Zero)).Length());
        // A full circle of radius 50 is about 314 long, so it gets 157 + 4 = 161 steps.
        int n = Math.Clamp((int)(approxLen / 2f) + 4, 4, 720);
        // Unlike the curves, this includes step 0, so an open contour is joined to the arc's start
        // by a straight line. If a1 is less than a0, the arc runs backwards.
        for (int i = 0; i <= n; i++)
        {
            float a = a0 * MathF.PI / 180f + sweep * i / n;
            LineTo(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return this;
    }

    public PathBuilder Close()
    {
        Flush(true);
        return this;
    }

    /// <summary>
    /// Moves the current points into the path and clears them, so a second flush adds nothing.
    /// </summary>
    private void Flush(bool closed)
    {
        if (_cur is { Count: > 0 }) _path.Contours.Add((_cur.ToArray(), closed));
        _cur = null;
    }

    /// <summary>
    /// Returns the builder's own path, not a copy, so drawing more with this builder later adds to
    /// the same object.
    /// </summary>
    public VPath Build(bool closeLast = true)
    {
        Flush(closeLast);
        return _path;
    }
}

/// <summary>Coverage values (0..1) over a rectangular region of a canvas.</summary>
public sealed class Mask(int x0, int y0, int w, int h)
{
    /// <summary>
    /// The region's corner in canvas pixels, and its size. A is stored row by row relative to that
    /// corner.
    /// </summary>
    public readonly int X0 = x0, Y0 = y0, W = w, H = h;
    public readonly float[] A = new float[Math.Max(0, w) * Math.Max(0, h)];

    public float Get(int x, int y)
    {
        x -= X0; y -= Y0;
        // The unsigned cast turns negatives into huge values, so one comparison checks both ends.
        // Outside the region, coverage is 0.
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return 0;
        return A[y * W + x];
    }

    /// <summary>
    /// Multiplies coverages, so two half-covered pixels give 0.25. The result keeps this mask's
    /// region, since nothing outside it can survive.
    /// </summary>
    public Mask Intersect(Mask o)
    {
        var r = new Mask(X0, Y0, W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                r.A[y * W + x] = A[y * W + x] * o.Get(x + X0, y + Y0);
        return r;
    }

    /// <summary>
    /// Keeps the part of each coverage that o leaves free: 0.8 minus a coverage of 0.5 gives 0.4.
    /// </summary>
    public Mask Subtract(Mask o)
    {
        var r = new Mask(X0, Y0, W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                r.A[y * W + x] = A[y * W + x] * (1 - o.Get(x + X0, y + Y0));
        return r;
    }

    public Mask Union(Mask o)
    {
        // The result spans both regions, including any gap between them, which stays at 0.
        int x0 = Math.Min(X0, o.X0), y0 = Math.Min(Y0, o.Y0);
        int x1 = Math.Max(X0 + W, o.X0 + o.W), y1 = Math.Max(Y0 + H, o.Y0 + o.H);
        var r = new Mask(x0, y0, x1 - x0, y1 - y0);
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                float a = Get(x + x0, y + y0), b = o.Get(x + x0, y + y0);
                // Combines the coverages without passing 1: 0.5 and 0.5 give 0.75.
                r.A[y * r.W + x] = a + b - a * b;
            }
        return r;
    }
}

public static class Raster
{
    private const int Sub = 5;

    /// <summary>Scan-converts a path with exact horizontal coverage and five sub-scanlines per pixel row.</summary>
    public static Mask Fill(VPath path, int cw, int ch, bool evenOdd = false)
    {
        var (bx0, by0, bx1, by1) = path.Bounds();
        // The region is cut to the canvas, which matters because Canvas.Paint and Canvas.Erase
        // index pixels without bounds checks.
        int x0 = Math.Max(0, (int)MathF.Floor(bx0)), y0 = Math.Max(0, (int)MathF.Floor(by0));
        int x1 = Math.Min(cw, (int)MathF.Ceiling(bx1) + 1), y1 = Math.Min(ch, (int)MathF.Ceiling(by1) + 1);
        if (x1 <= x0 || y1 <= y0) return new Mask(0, 0, 0, 0);
        var mask = new Mask(x0, y0, x1 - x0, y1 - y0);
        var edges = new List<(float ax, float ay, float bx, float by, int dir)>();
        foreach (var (pts, _) in path.Contours)
        {
            for (int i = 0; i < pts.Length; i++)
            {
                // The modulo joins the last point to the first, so open contours are filled as if
                // closed.
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                // Horizontal edges never cross a sub-scanline, and skipping them avoids a division
                // by zero below.
                if (a.Y == b.Y) continue;
                // Edges are stored top to bottom, and dir keeps the original direction for the
                // winding count.
                if (a.Y < b.Y) edges.Add((a.X, a.Y, b.X, b.Y, 1));
                else edges.Add((b.X, b.Y, a.X, a.Y, -1));
            }
        }
        // Sorting by top edge lets next move forward once through the list as rows advance.
        edges.Sort((p, q) => p.ay.CompareTo(q.ay));
        // Spans are clamped to mask.W, so their end can index one place past the row. The spare
        // entries absorb that.
        var acc = new float[mask.W + 2];
        var xs = new List<(float x, int d)>();
        var active = new List<int>();
        int next = 0;
        float wgt = 1f / Sub;
        for (int y = y0; y < y1; y++)
        {
            while (next < edges.Count && edges[next].ay < y + 1) active.Add(next++);
            // Drops edges that end at or above this row, keeping the active list short.
            active.RemoveAll(i => edges[i].by <= y);
            if (active.Count == 0) continue;
            Array.Clear(acc);
            for (int s = 0; s < Sub; s++)
            {
                // Samples lie at 0.1, 0.3, 0.5, 0.7 and 0.9 within the row.
                float yy = y + (s + 0.5f) / Sub;
                xs.Clear();
                foreach (int i in active)
                {
                    var e = edges[i];
                    // The top end counts and the bottom end does not, so a vertex shared by two
                    // stacked edges is crossed once.
                    if (yy < e.ay || yy >= e.by) continue;
                    xs.Add((e.ax + (yy - e.ay) * (e.bx - e.ax) / (e.by - e.ay), e.dir));
                }
                if (xs.Count < 2) continue;
                xs.Sort((p, q) => p.x.CompareTo(q.x));
                int wind = 0;
                for (int k = 0; k < xs.Count - 1; k++)
                {
                    // Decides whether the stretch from crossing k to k + 1 is filled. Two nested
                    // contours in the same direction count 1, 2, 1 under non-zero and fill solid,
                    // while even-odd counts 1, 2, 3 and leaves the middle empty.
                    wind += evenOdd ? 1 : xs[k].d;
                    bool inside = evenOdd ? (wind & 1) == 1 : wind != 0;
                    if (!inside) continue;
                    float xa = Math.Clamp(xs[k].x - x0, 0, mask.W), xb = Math.Clamp(xs[k + 1].x - x0, 0, mask.W);
                    if (xb <= xa) continue;
                    int ia = (int)xa, ib = (int)xb;
                    if (ia == ib) { acc[ia] += (xb - xa) * wgt; continue; }
                    // Shares the span between its pixels. From 2.25 to 5.5, pixel 2 gets 0.75,
                    // pixels 3 and 4 get 1, and pixel 5 gets 0.5, each times the sub-scanline
                    // weight of 0.2.
                    acc[ia] += (ia + 1 - xa) * wgt;
                    for (int i = ia + 1; i < ib; i++) acc[i] += wgt;
                    if (ib < acc.Length) acc[ib] += (xb - ib) * wgt;
                }
            }
            int row = (y - y0) * mask.W;
            // The limit removes small rounding excess from adding the five weights.
            for (int x = 0; x < mask.W; x++) mask.A[row + x] = Math.Min(1f, acc[x]);
        }
        return mask;
    }

    /// <summary>Strokes every contour as a union of capsules: round caps and round joins for free.</summary>
    public static Mask Stroke(VPath path, float width, int cw, int ch)
    {
        float r = width / 2f;
        var (bx0, by0, bx1, by1) = path.Bounds();
        int x0 = Math.Max(0, (int)MathF.Floor(bx0 - r - 1)), y0 = Math.Max(0, (int)MathF.Floor(by0 - r - 1));
        int x1 = Math.Min(cw, (int)MathF.Ceiling(bx1 + r + 2)), y1 = Math.Min(ch, (int)MathF.Ceiling(by1 + r + 2));
        if (x1 <= x0 || y1 <= y0) return new Mask(0, 0, 0, 0);
        var mask = new Mask(x0, y0, x1 - x0, y1 - y0);
        // Holds the squared distance to the nearest segment. Keeping only the minimum means
        // overlapping segments and joins are not counted twice.
        var d2 = new float[mask.W * mask.H];
        Array.Fill(d2, float.MaxValue);
        // Coverage reaches 0 at r + 0.5, so this limit leaves one pixel to spare.
        float reach = r + 1.5f;
        void Seg(Vector2 a, Vector2 b)
        {
            int sx0 = Math.Max(x0, (int)MathF.Floor(Math.Min(a.X, b.X) - reach)), sx1 = Math.Min(x1, (int)MathF.Ceiling(Math.Max(a.X, b.X) + reach));
            int sy0 = Math.Max(y0, (int)MathF.Floor(Math.Min(a.Y, b.Y) - reach)), sy1 = Math.Min(y1, (int)MathF.Ceiling(Math.Max(a.Y, b.Y) + reach));
            var ab = b - a;
            float l2 = ab.LengthSquared();
            for (int y = sy0; y < sy1; y++)
                for (int x = sx0; x < sx1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - a;
                    // Clamping to the segment's ends makes the caps round. A zero-length segment
                    // uses t = 0 and becomes a disc.
                    float t = l2 > 0 ? Math.Clamp(Vector2.Dot(p, ab) / l2, 0, 1) : 0;
                    float dd = (p - ab * t).LengthSquared();
                    int idx = (y - y0) * mask.W + (x - x0);
                    if (dd < d2[idx]) d2[idx] = dd;
                }
        }
        foreach (var (pts, closed) in path.Contours)
        {
            if (pts.Length == 1) Seg(pts[0], pts[0]);
            for (int i = 0; i + 1 < pts.Length; i++) Seg(pts[i], pts[i + 1]);
            // With two points the closing segment would repeat the one already drawn.
            if (closed && pts.Length > 2) Seg(pts[^1], pts[0]);
        }
        // Coverage falls over one pixel around the edge: for r = 2, a distance of 1.5 gives 1, 2
        // gives 0.5 and 2.5 gives 0. Untouched pixels stay at 0.
        for (int i = 0; i < d2.Length; i++)
            mask.A[i] = d2[i] == float.MaxValue ? 0 : Math.Clamp(r - MathF.Sqrt(d2[i]) + 0.5f, 0, 1);
        return mask;
    }
}

/// <summary>A premultiplied RGBA float image that shapes are composited onto.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Four floats per pixel in R, G, B, A order, row by row, with colour already multiplied by
    /// alpha.
    /// </summary>
    public readonly float[] P;

    public Canvas(int w, int h)
    {
        W = w; H = h;
        P = new float[w * h * 4];
    }

    public Canvas Clone()
    {
        var c = new Canvas(W, H);
        Array.Copy(P, c.P, P.Length);
        return c;
    }

    /// <summary>
    /// Source-over with a straight-alpha colour. White at half coverage over opaque black gives 0.5
    /// in each colour and an alpha of 1. Coordinates are not checked, so callers must stay inside
    /// the canvas.
    /// </summary>
    public void Blend(int x, int y, Col c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0) return;
        int i = (y * W + x) * 4;
        float k = 1 - a;
        P[i] = c.R * a + P[i] * k;
        P[i + 1] = c.G * a + P[i + 1] * k;
        P[i + 2] = c.B * a + P[i + 2] * k;
        P[i + 3] = a + P[i + 3] * k;
    }

    /// <summary>
    /// The mask's region has to lie within this canvas. Masks from FillMask and StrokeMask do, as
    /// they are cut to its size.
    /// </summary>
    public void Paint(Mask m, Paint paint, float opacity = 1f)
    {
        for (int y = 0; y < m.H; y++)
            for (int x = 0; x < m.W; x++)
            {
                float cov = m.A[y * m.W + x] * opacity;
                if (cov <= 0) continue;
                int px = x + m.X0, py = y + m.Y0;
                Blend(px, py, paint.At(px + 0.5f, py + 0.5f), cov);
            }
    }

    public void Fill(VPath path, Paint paint, float opacity = 1f, bool evenOdd = false) => Paint(Raster.Fill(path, W, H, evenOdd), paint, opacity);

    public void Stroke(VPath path, float width, Paint paint, float opacity = 1f) => Paint(Raster.Stroke(path, width, W, H), paint, opacity);

    public Mask FillMask(VPath path, bool evenOdd = false) => Raster.Fill(path, W, H, evenOdd);
    public Mask StrokeMask(VPath path, float width) => Raster.Stroke(path, width, W, H);

    /// <summary>
    /// Blends over the existing pixels, so a translucent paint tints them and does not replace
    /// them.
    /// </summary>
    public void FillAll(Paint paint)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Blend(x, y, paint.At(x + 0.5f, y + 0.5f), 1);
    }

    /// <summary>Keeps only what lies inside the mask (everything outside its region is cleared).</summary>
    public void ClipTo(Mask m)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float k = m.Get(x, y);
                if (k >= 1) continue;
                int i = (y * W + x) * 4;
                // Colour is premultiplied, so all four channels scale together to fade a pixel
                // without changing its hue.
                P[i] *= k; P[i + 1] *= k; P[i + 2] *= k; P[i + 3] *= k;
            }
    }

    /// <summary>
    /// The opposite of ClipTo: coverage removes paint, and pixels outside the mask's region are
    /// untouched.
    /// </summary>
    public void Erase(Mask m, float amount = 1f)
    {
        for (int y = 0; y < m.H; y++)
            for (int x = 0; x < m.W; x++)
            {
                float k = 1 - m.A[y * m.W + x] * amount;
                if (k >= 1) continue;
                int i = ((y + m.Y0) * W + x + m.X0) * 4;
                P[i] *= k; P[i + 1] *= k; P[i + 2] *= k; P[i + 3] *= k;
            }
    }

    public Mask AlphaMask()
    {
        var m = new Mask(0, 0, W, H);
        for (int i = 0; i < W * H; i++) m.A[i] = P[i * 4 + 3];
        return m;
    }

    /// <summary>Source-over of another canvas placed at an integer offset.</summary>
    public void Draw(Canvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.H; y++)
        {
            int dy = y + oy;
            // Rows and columns that fall outside are skipped, so negative offsets are allowed; the
            // preview uses them to crop.
            if ((uint)dy >= (uint)H) continue;
            for (int x = 0; x < src.W; x++)
            {
                int dx = x + ox;
                if ((uint)dx >= (uint)W) continue;
                int s = (y * src.W + x) * 4;
                float a = src.P[s + 3] * opacity;
                if (a <= 0) continue;
                int d = (dy * W + dx) * 4;
                float k = 1 - a;
                // The source is already premultiplied, so only the opacity is applied to it, not
                // its alpha.
                P[d] = src.P[s] * opacity + P[d] * k;
                P[d + 1] = src.P[s + 1] * opacity + P[d + 1] * k;
                P[d + 2] = src.P[s + 2] * opacity + P[d + 2] * k;
                P[d + 3] = a + P[d + 3] * k;
            }
        }
    }

    /// <summary>Draws src mapped by m (src pixel space to this canvas), bilinear; keep scale near 1 or use Resized first.</summary>
    public void DrawTransformed(Canvas src, Matrix3x2 m, float opacity = 1f)
    {
        // The loop runs over target pixels and looks each one up in the source, which leaves no
        // holes. This needs the inverse, so m has to be invertible.
        Matrix3x2.Invert(m, out var inv);
        Vector2[] corners = [new(0, 0), new(src.W, 0), new(0, src.H), new(src.W, src.H)];
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var c in corners)
        {
            var t = Vector2.Transform(c, m);
            bx0 = Math.Min(bx0, t.X); by0 = Math.Min(by0, t.Y); bx1 = Math.Max(bx1, t.X); by1 = Math.Max(by1, t.Y);
        }
        // The margin around the transformed corners leaves room for the soft edge of bilinear
        // sampling.
        int x0 = Math.Max(0, (int)bx0 - 1), y0 = Math.Max(0, (int)by0 - 1), x1 = Math.Min(W, (int)bx1 + 2), y1 = Math.Min(H, (int)by1 + 2);
        Span<float> s = stackalloc float[4];
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var q = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                src.Sample(q.X, q.Y, s);
                float a = s[3] * opacity;
                if (a <= 0) continue;
                int d = (y * W + x) * 4;
                float k = 1 - a;
                P[d] = s[0] * opacity + P[d] * k;
                P[d + 1] = s[1] * opacity + P[d + 1] * k;
                P[d + 2] = s[2] * opacity + P[d + 2] * k;
                P[d + 3] = a + P[d + 3] * k;
            }
    }

    public void Sample(float fx, float fy, Span<float> o)
    {
        // Pixel centres lie at .5, so the shift makes (0.5, 0.5) hit pixel 0,0 exactly, while x =
        // 2 mixes pixels 1 and 2 equally.
        fx -= 0.5f; fy -= 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        o.Clear();
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int px = ix + i, py = iy + j;
                // Missing neighbours add nothing and the weights are not rescaled, so picture
                // edges fade to transparent.
                if ((uint)px >= (uint)W || (uint)py >= (uint)H) continue;
                float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                int k = (py * W + px) * 4;
                o[0] += P[k] * w; o[1] += P[k + 1] * w; o[2] += P[k + 2] * w; o[3] += P[k + 3] * w;
            }
    }

    /// <summary>Area-averaging resize; exact for downscales, smooth for upscales.</summary>
    public Canvas Resized(int nw, int nh)
    {
        var r = new Canvas(nw, nh);
        // Source pixels per target pixel. Both target sizes must be above zero.
        float sx = W / (float)nw, sy = H / (float)nh;
        // Bilinear is used only if neither axis shrinks. If either one does, the averaging below
        // handles both.
        if (sx <= 1 && sy <= 1)
        {
            r.DrawTransformed(this, Matrix3x2.CreateScale(1 / sx, 1 / sy));
            return r;
        }
        for (int y = 0; y < nh; y++)
        {
            float fy0 = y * sy, fy1 = (y + 1) * sy;
            for (int x = 0; x < nw; x++)
            {
                float fx0 = x * sx, fx1 = (x + 1) * sx;
                float a0 = 0, a1 = 0, a2 = 0, a3 = 0, wt = 0;
                for (int yy = (int)fy0; yy < Math.Min(H, (int)MathF.Ceiling(fy1)); yy++)
                {
                    // Weights are the overlap of each source pixel with the target pixel's area.
                    // Going from 3 to 2 pixels, the first target covers 0 to 1.5 and takes pixel 0
                    // with weight 1 and pixel 1 with 0.5.
                    float wy = Math.Min(fy1, yy + 1) - Math.Max(fy0, yy);
                    for (int xx = (int)fx0; xx < Math.Min(W, (int)MathF.Ceiling(fx1)); xx++)
                    {
                        float w = wy * (Math.Min(fx1, xx + 1) - Math.Max(fx0, xx));
                        int k = (yy * W + xx) * 4;
                        a0 += P[k] * w; a1 += P[k + 1] * w; a2 += P[k + 2] * w; a3 += P[k + 3] * w;
                        wt += w;
                    }
                }
                int d = (y * nw + x) * 4;
                // Dividing by the summed weight keeps brightness the same even if rounding trims
                // the covered area.
                r.P[d] = a0 / wt; r.P[d + 1] = a1 / wt; r.P[d + 2] = a2 / wt; r.P[d + 3] = a3 / wt;
            }
        }
        return r;
    }

    /// <summary>Approximate gaussian blur: three box passes each way.</summary>
    public Canvas Blurred(float radius)
    {
        var r = Clone();
        // A radius of 10 gives box = 6, a window of 13 pixels. The minimum of 1 means that even
        // radius 0 blurs slightly.
        int box = Math.Max(1, (int)MathF.Round(radius * 0.58f));
        var tmp = new float[Math.Max(W, H) * 4];
        for (int pass = 0; pass < 3; pass++)
        {
            // Rows step 4 floats from pixel to pixel and columns step a full row, so one routine
            // serves both directions.
            for (int y = 0; y < H; y++) BoxLine(r.P, y * W * 4, 4, W, box, tmp);
            for (int x = 0; x < W; x++) BoxLine(r.P, x * 4, W * 4, H, box, tmp);
        }
        return r;
    }

    private static void BoxLine(float[] p, int start, int stride, int n, int rad, float[] tmp)
    {
        // The divisor stays the full window size near the ends, so pixels beyond the line count as
        // transparent and edges fade.
        float inv = 1f / (2 * rad + 1);
        for (int c = 0; c < 4; c++)
        {
            float sum = 0;
            for (int i = -rad; i <= rad; i++) if (i >= 0 && i < n) sum += p[start + i * stride + c];
            for (int i = 0; i < n; i++)
            {
                // Results go to tmp because the original values are still needed when they leave
                // the window.
                tmp[i * 4 + c] = sum * inv;
                // Slides the running sum by one pixel, so cost does not grow with the radius. For
                // rad = 1 at i = 2 the window is 1..3; pixel 4 enters and pixel 1 leaves.
                int add = i + rad + 1, rem = i - rad;
                if (add < n) sum += p[start + add * stride + c];
                if (rem >= 0) sum -= p[start + rem * stride + c];
            }
        }
        for (int i = 0; i < n; i++)
            for (int c = 0; c < 4; c++) p[start + i * stride + c] = tmp[i * 4 + c];
    }

    /// <summary>A silhouette of this canvas filled with one colour, used for shadows and glows.</summary>
    public Canvas Silhouette(Col c)
    {
        var r = new Canvas(W, H);
        for (int i = 0; i < W * H; i++)
        {
            // Takes only the alpha from this canvas and writes the colour premultiplied by it.
            float a = P[i * 4 + 3] * c.A;
            r.P[i * 4] = c.R * a; r.P[i * 4 + 1] = c.G * a; r.P[i * 4 + 2] = c.B * a; r.P[i * 4 + 3] = a;
        }
        return r;
    }

    /// <summary>Returns this picture over a soft drop shadow of itself.</summary>
    public Canvas WithShadow(int dx, int dy, float blur, Col c)
    {
        // The result keeps this canvas's size, so a shadow that reaches past the border is cut off
        // unless the picture has enough empty margin.
        var r = new Canvas(W, H);
        var sh = Silhouette(c).Blurred(blur);
        r.Draw(sh, dx, dy);
        r.Draw(this, 0, 0);
        return r;
    }

    /// <summary>Grows the alpha outward by r pixels (a round max filter); used for sticker outlines.</summary>
    public Canvas Dilated(float r)
    {
        var res = new Canvas(W, H);
        int ir = (int)MathF.Ceiling(r);
        var offs = new List<(int dx, int dy, float w)>();
        for (int dy = -ir; dy <= ir; dy++)
            for (int dx = -ir; dx <= ir; dx++)
            {
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Gives the disc a soft rim: for r = 2, a distance of 1.5 weighs 1, 2 weighs 0.5
                // and 2.5 weighs 0.
                float w = Math.Clamp(r + 0.5f - d, 0, 1);
                if (w > 0) offs.Add((dx, dy, w));
            }
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float m = 0;
                foreach (var (dx, dy, w) in offs)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)W || (uint)sy >= (uint)H) continue;
                    float a = P[(sy * W + sx) * 4 + 3] * w;
                    // No neighbour can beat full alpha, so the search stops there.
                    if (a > m) { m = a; if (m >= 1) break; }
                }
                // Only alpha is written and colour stays black; Silhouette can tint the result.
                res.P[(y * W + x) * 4 + 3] = m;
            }
        return res;
    }

    public void MultiplyAlpha(float k)
    {
        for (int i = 0; i < P.Length; i++) P[i] *= k;
    }

    /// <summary>Straight-alpha 8-bit RGBA for export; fully transparent pixels get black colour.</summary>
    public byte[] ToRgba8()
    {
        var b = new byte[W * H * 4];
        for (int i = 0; i < W * H; i++)
        {
            float a = Math.Clamp(P[i * 4 + 3], 0, 1);
            int ai = (int)MathF.Round(a * 255);
            // The array already holds zeros, and skipping here also avoids dividing by an alpha of
            // 0.
            if (ai == 0) continue;
            float inv = 1f / a;
            // Undoes the premultiplication: 0.25 at alpha 0.5 becomes 0.5, stored as 128. The
            // clamp catches colours above their alpha.
            b[i * 4] = (byte)Math.Clamp((int)MathF.Round(P[i * 4] * inv * 255), 0, 255);
            b[i * 4 + 1] = (byte)Math.Clamp((int)MathF.Round(P[i * 4 + 1] * inv * 255), 0, 255);
            b[i * 4 + 2] = (byte)Math.Clamp((int)MathF.Round(P[i * 4 + 2] * inv * 255), 0, 255);
            b[i * 4 + 3] = (byte)ai;
        }
        return b;
    }
}

/// <summary>Deterministic random numbers (SplitMix64), independent of the runtime's generator.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>
    /// Each call advances the state by a fixed step and scrambles a copy of it. Adding or
    /// reordering draws therefore changes every later value from the same instance.
    /// </summary>
    public ulong NextU64()
    {
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Uses the top 24 bits, which a float holds exactly, so the result stays below 1.
    /// </summary>
    public float Next() => (NextU64() >> 40) / (float)(1UL << 24);
    public float Range(float a, float b) => a + (b - a) * Next();
    /// <summary>
    /// The upper end is excluded: Int(3, 6) gives 3, 4 or 5. b must be greater than a, and equal
    /// values throw a division by zero.
    /// </summary>
    public int Int(int a, int b) => a + (int)(NextU64() % (ulong)(b - a));
    /// <summary>
    /// The same idea with 53 bits, the precision of a double.
    /// </summary>
    public double NextD() => (NextU64() >> 11) / (double)(1UL << 53);
}

public static class Noise
{
    /// <summary>
    /// Gives a grid point the same value in 0..1 each time, relying on integer overflow to wrap.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Value(float x, float y, int seed)
    {
        // Floor rather than truncation keeps the grid continuous across zero for negative
        // coordinates.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Eases the fraction so the slope is zero at grid points and cell borders don't show: 0.25
        // becomes about 0.156.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        // Bilinear mix of the four corners in expanded form; at fx = fy = 1 the terms cancel down
        // to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Adds layers of Value, each with twice the frequency and half the strength. oct must be at
    /// least 1, as zero layers would divide 0 by 0.
    /// </summary>
    public static float Fbm(float x, float y, int seed, int oct = 4)
    {
        float s = 0, amp = 0.5f, tot = 0;
        for (int i = 0; i < oct; i++)
        {
            // Each layer gets its own seed so that their patterns don't line up.
            s += Value(x, y, seed + i * 31) * amp;
            tot += amp;
            x *= 2; y *= 2; amp *= 0.5f;
        }
        // Four layers weigh 0.9375 in total, and dividing by that brings the result back to 0..1.
        return s / tot;
    }
}
