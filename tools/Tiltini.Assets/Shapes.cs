/*
 * Holds the shared drawing vocabulary of the asset generator: a palette, path builders for common
 * shapes, shading recipes, and a frame that maps design units to canvas pixels. A drawing usually
 * makes an Xf for its place and size, asks it for paths, and hands those to Art or straight to a
 * Canvas. Xf forwards to Shapes with its matrix, and Art paints with colours derived from the one
 * it is given. Coordinates have y pointing down, so positive angles turn clockwise on screen and
 * -90 degrees is up.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>The one bright palette every picture draws from.</summary>
public static class Pal
{
    public static readonly Col Red = Col.Hex("#FF4D5E");
    public static readonly Col Coral = Col.Hex("#FF7A59");
    public static readonly Col Orange = Col.Hex("#FF9F1C");
    public static readonly Col Yellow = Col.Hex("#FFD43B");
    public static readonly Col Lemon = Col.Hex("#FFF06A");
    public static readonly Col Lime = Col.Hex("#9BE15D");
    public static readonly Col Green = Col.Hex("#34C77B");
    public static readonly Col Leaf = Col.Hex("#2FAE5B");
    public static readonly Col Teal = Col.Hex("#22C3C3");
    public static readonly Col Sky = Col.Hex("#46B8FF");
    public static readonly Col Blue = Col.Hex("#3D7BFF");
    public static readonly Col Indigo = Col.Hex("#5B4BDB");
    public static readonly Col Purple = Col.Hex("#9B5CFF");
    public static readonly Col Pink = Col.Hex("#FF6FB5");
    public static readonly Col Rose = Col.Hex("#FF9CC8");
    public static readonly Col Brown = Col.Hex("#9A5B35");
    public static readonly Col Wood = Col.Hex("#C98B4F");
    public static readonly Col Cream = Col.Hex("#FFF4D9");
    /// <summary>
    /// Also the base colour of the soft shadow in Art.Shadowed, so a change here tints shadows as
    /// well as outlines.
    /// </summary>
    public static readonly Col Ink = Col.Hex("#2E2351");
    public static readonly Col Night = Col.Hex("#1D1A47");
    public static readonly Col Gold = Col.Hex("#FFC93C");
    public static readonly Col Silver = Col.Hex("#CBD5E1");
    public static readonly Col Grey = Col.Hex("#9AA3B5");
    public static readonly Col White = Col.White;
}

/// <summary>
/// Path factories that paint nothing. The optional matrix is applied while the path is built; null
/// means identity.
/// </summary>
public static class Shapes
{
    public static VPath Ellipse(float cx, float cy, float rx, float ry, Matrix3x2? m = null)
        => new PathBuilder(m ?? Matrix3x2.Identity).Arc(cx, cy, rx, ry, 0, 360).Build();

    public static VPath Circle(float cx, float cy, float r, Matrix3x2? m = null) => Ellipse(cx, cy, r, r, m);

    /// <summary>
    /// Four quarter arcs, clockwise from the top right. The straight sides are not drawn
    /// explicitly: they come from joining the end of one arc to the start of the next, so the order
    /// of the arcs matters.
    /// </summary>
    public static VPath RoundRect(float x, float y, float w, float h, float r, Matrix3x2? m = null)
    {
        // Limits the radius to half the shorter side so that corners cannot overlap: a 40 by 20
        // box with r = 16 gets r = 10 and becomes a pill.
        r = Math.Min(r, Math.Min(w, h) / 2);
        var b = new PathBuilder(m ?? Matrix3x2.Identity);
        b.Arc(x + w - r, y + r, r, r, -90, 0);
        b.Arc(x + w - r, y + h - r, r, r, 0, 90);
        b.Arc(x + r, y + h - r, r, r, 90, 180);
        b.Arc(x + r, y + r, r, r, 180, 270);
        return b.Build();
    }

    public static VPath Rect(float x, float y, float w, float h, Matrix3x2? m = null)
        => PolyT(m, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));

    /// <summary>
    /// Needs at least one point, since pts[0] is read without a check. The last point is not joined
    /// back by hand; the default Build closes the outline.
    /// </summary>
    public static VPath PolyT(Matrix3x2? m, params Vector2[] pts)
    {
        var b = new PathBuilder(m ?? Matrix3x2.Identity);
        b.MoveTo(pts[0].X, pts[0].Y);
        for (int i = 1; i < pts.Length; i++) b.LineTo(pts[i].X, pts[i].Y);
        return b.Build();
    }

    public static VPath Poly(params Vector2[] pts) => PolyT(null, pts);

    /// <summary>
    /// Build(false) leaves the path open, so it is meant for stroking and has no area to fill.
    /// </summary>
    public static VPath Line(float x0, float y0, float x1, float y1)
        => new PathBuilder().MoveTo(x0, y0).LineTo(x1, y1).Build(false);

    /// <summary>
    /// Places 2n corners that alternate between ro and ri, 180/n degrees apart. With n = 5 and the
    /// default rotation they lie at -90, -54, -18 and so on, so the first tip points up. round is
    /// the share of each edge given to a corner at either end: 0.2 leaves the middle 60% straight,
    /// and above 0.5 neighbouring curves would overlap.
    /// </summary>
    public static VPath Star(float cx, float cy, float ro, float ri, int n, float rotDeg = -90, float round = 0)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + i * 180f / n) * MathF.PI / 180f;
            float r = i % 2 == 0 ? ro : ri;
            pts.Add(new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        if (round <= 0) return Poly(pts.ToArray());
        // Soften the points with quadratic corners so stars look friendly rather than sharp.
        var b = new PathBuilder();
        int m = pts.Count;
        for (int i = 0; i < m; i++)
        {
            // Adding m before the modulo keeps the index of the first corner's predecessor from
            // going negative.
            var p = pts[i]; var prev = pts[(i + m - 1) % m]; var next = pts[(i + 1) % m];
            var a0 = Vector2.Lerp(p, prev, round); var a1 = Vector2.Lerp(p, next, round);
            // The line runs from the end of the previous corner's curve to the start of this one.
            // The stretch between the last curve and the first is left to the closing of the path.
            if (i == 0) b.MoveTo(a0.X, a0.Y); else b.LineTo(a0.X, a0.Y);
            b.QuadTo(p.X, p.Y, a1.X, a1.Y);
        }
        return b.Build();
    }

    /// <summary>
    /// s is half the width: the sides touch cx - s and cx + s. The tip is at cy + 0.95s and the
    /// notch at cy - 0.45s, so the shape is not centred vertically on cy. The last two curves
    /// mirror the first two; change them in pairs.
    /// </summary>
    public static VPath Heart(float cx, float cy, float s)
    {
        var b = new PathBuilder();
        b.MoveTo(cx, cy + 0.95f * s);
        b.CubicTo(cx - 0.35f * s, cy + 0.62f * s, cx - 1.0f * s, cy + 0.25f * s, cx - 1.0f * s, cy - 0.25f * s);
        b.CubicTo(cx - 1.0f * s, cy - 0.75f * s, cx - 0.35f * s, cy - 0.95f * s, cx, cy - 0.45f * s);
        b.CubicTo(cx + 0.35f * s, cy - 0.95f * s, cx + 1.0f * s, cy - 0.75f * s, cx + 1.0f * s, cy - 0.25f * s);
        b.CubicTo(cx + 1.0f * s, cy + 0.25f * s, cx + 0.35f * s, cy + 0.62f * s, cx, cy + 0.95f * s);
        return b.Build();
    }

    /// <summary>A leaf: two arcs meeting at pointed tips, from base to tip.</summary>
    public static VPath Leaf(Vector2 a, Vector2 b, float width)
    {
        // n is the perpendicular of the base-to-tip line, scaled to width. The two ends must
        // differ, because normalising a zero vector gives NaN.
        var d = b - a; var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * width;
        // A quadratic curve reaches only half its control point's offset, so width = 20 bulges 10
        // to each side and the leaf is 20 across in total. Placing the controls at 40% puts the
        // fuller part nearer the base.
        var m1 = Vector2.Lerp(a, b, 0.4f) + n; var m2 = Vector2.Lerp(a, b, 0.4f) - n;
        var pb = new PathBuilder();
        pb.MoveTo(a.X, a.Y);
        pb.QuadTo(m1.X, m1.Y, b.X, b.Y);
        pb.QuadTo(m2.X, m2.Y, a.X, a.Y);
        return pb.Build();
    }

    /// <summary>
    /// The inner circle is reversed so that its winding cancels the outer one and the middle stays
    /// empty. ri must be smaller than ro.
    /// </summary>
    public static VPath Ring(float cx, float cy, float ro, float ri) => Circle(cx, cy, ro).Add(Circle(cx, cy, ri).Reversed());

    public static Matrix3x2 Rot(float deg, float cx, float cy) => Matrix3x2.CreateRotation(deg * MathF.PI / 180f, new Vector2(cx, cy));
}

/// <summary>Shading recipes shared by all families so items look like one set.</summary>
public static class Art
{
    /// <summary>A filled shape with a top-lit gradient, darker rim line and a soft gloss.</summary>
    public static void Blob(Canvas c, VPath p, Col baseCol, float outline = 6, float gloss = 0.35f, bool outlineOn = true)
    {
        // The bounds set the gradient's span, so shading scales with the shape. The gradient
        // slants slightly right, by a quarter of the width, and reaches the plain base colour at
        // 55% of its length. The outline is stroked last to cover the edges of fill and gloss, and
        // half its width falls outside the bounds.
        var (x0, y0, x1, y1) = p.Bounds();
        var m = c.FillMask(p);
        c.Paint(m, new LinearPaint(x0, y0, x0 + (x1 - x0) * 0.25f, y1,
            (0, baseCol.Lighten(0.28f)), (0.55f, baseCol), (1, baseCol.Shade(0.22f))));
        if (gloss > 0) Gloss(c, m, x0, y0, x1, y1, gloss);
        if (outlineOn && outline > 0) c.Stroke(p, outline, baseCol.Shade(0.42f));
    }

    /// <summary>
    /// m must be the mask of the shape being lit, since it keeps the highlight from spilling past
    /// the edge. For a 100 by 100 box at the origin the ellipse is centred at (36, 27) with radii
    /// 26 and 15, and strength 0.35 fades to 0.07 at 30 units from the gradient's centre.
    /// </summary>
    public static void Gloss(Canvas c, Mask m, float x0, float y0, float x1, float y1, float strength)
    {
        float w = x1 - x0, h = y1 - y0;
        var hl = Shapes.Ellipse(x0 + w * 0.36f, y0 + h * 0.27f, w * 0.26f, h * 0.15f, Shapes.Rot(-25, x0 + w * 0.36f, y0 + h * 0.27f));
        var hm = c.FillMask(hl).Intersect(m);
        c.Paint(hm, new RadialPaint(x0 + w * 0.33f, y0 + h * 0.24f, Math.Max(w, h) * 0.3f, (0, Col.White.WithA(strength)), (1, Col.White.WithA(strength * 0.2f))));
    }

    /// <summary>A small bright sparkle glint (four pointed star).</summary>
    public static void Glint(Canvas c, float cx, float cy, float r, float a = 0.95f)
    {
        // The disc of 0.28r is a little larger than the star's inner radius of 0.22r, so it hides
        // the inner corners and gives the glint a round core.
        c.Fill(Shapes.Star(cx, cy, r, r * 0.22f, 4, -90, 0.15f), Col.White.WithA(a));
        c.Fill(Shapes.Circle(cx, cy, r * 0.28f), Col.White.WithA(a));
    }

    /// <summary>
    /// The shadow is part of the returned canvas, so callers must go on with the result and not
    /// with c.
    /// </summary>
    public static Canvas Shadowed(Canvas c, float blur = 8, int dy = 6, float alpha = 0.3f)
        => c.WithShadow(0, dy, blur, Pal.Ink.WithA(alpha));
}

/// <summary>
/// Maps a 100-unit design box centred on the origin onto a canvas position, size and rotation,
/// so one drawing serves an icon, a garnish and a full-size sprite alike.
/// </summary>
public sealed class Xf
{
    public readonly Matrix3x2 M;
    /// <summary>
    /// Uniform scale from this frame's units to canvas pixels, kept beside M because stroke widths
    /// are plain numbers that the matrix does not touch.
    /// </summary>
    public readonly float S;

    public Xf(float cx, float cy, float size, float rotDeg = 0, bool flipX = false)
    {
        S = size / 100f;
        // Row-vector order: mirror and scale first, then rotate, then move, so the origin of the
        // design box lands on (cx, cy). The flip goes only into the matrix; S keeps its sign so
        // that widths stay positive.
        M = Matrix3x2.CreateScale(flipX ? -S : S, S) * Matrix3x2.CreateRotation(rotDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(cx, cy);
    }

    private Xf(Matrix3x2 m, float s) { M = m; S = s; }

    /// <summary>A nested frame: (x, y) and size are in this frame's units.</summary>
    public Xf Sub(float x, float y, float size, float rotDeg = 0)
    {
        float k = size / 100f;
        // The parent's M comes last, so the child is placed in parent units and inherits its turn
        // and flip. Under a parent with S = 2, size 50 gives k = 0.5 and a child S of 1.
        var m = Matrix3x2.CreateScale(k) * Matrix3x2.CreateRotation(rotDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y) * M;
        return new Xf(m, S * k);
    }

    /// <summary>
    /// Stretches along the frame's own axes before its rotation. Strokes have one width, so S takes
    /// the geometric mean: (1, 0.25) halves it. sx * sy must not be negative, or S becomes NaN.
    /// </summary>
    public Xf Squash(float sx, float sy) => new(Matrix3x2.CreateScale(sx, sy) * M, S * MathF.Sqrt(sx * sy));

    public VPath Circle(float x, float y, float r) => Shapes.Circle(x, y, r, M);
    /// <summary>
    /// Built at the origin so that rot turns the ellipse about its own centre before it is moved to
    /// (x, y).
    /// </summary>
    public VPath Ellipse(float x, float y, float rx, float ry, float rot = 0)
        => Shapes.Ellipse(0, 0, rx, ry, Matrix3x2.CreateRotation(rot * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y) * M);
    public VPath RoundRect(float x, float y, float w, float h, float r) => Shapes.RoundRect(x, y, w, h, r, M);
    public VPath Poly(params Vector2[] p) => Shapes.PolyT(M, p);
    public VPath Rect(float x, float y, float w, float h) => Shapes.Rect(x, y, w, h, M);
    /// <summary>
    /// Shapes.Star takes no matrix, so the finished path is transformed instead.
    /// </summary>
    public VPath Star(float x, float y, float ro, float ri, int n, float rot = -90, float round = 0)
        => Shapes.Star(x, y, ro, ri, n, rot, round).Transform(M);
    public VPath Leaf(float ax, float ay, float bx, float by, float w) => Shapes.Leaf(new(ax, ay), new(bx, by), w).Transform(M);
    public VPath Line(float x0, float y0, float x1, float y1) => new PathBuilder(M).MoveTo(x0, y0).LineTo(x1, y1).Build(false);
    public PathBuilder B() => new(M);
    /// <summary>
    /// Converts a stroke width from design units to pixels: in a frame of size 560, W(2) is 11.2.
    /// </summary>
    public float W(float w) => w * S;
    /// <summary>
    /// Gives the canvas position of a design point, needed for gradients because paints are set in
    /// canvas coordinates.
    /// </summary>
    public Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), M);
}
