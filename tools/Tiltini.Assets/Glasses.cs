/*
 * Draws ten drinking glasses as layered vector art from plotted outlines. Get picks a profile by
 * index, Mirror turns its right half into a full symmetric outline, and the resulting Def feeds
 * Draw, Mask and Liquid. To show a filled glass, call Liquid first and then Draw on the same
 * canvas with the same index and matrix, because Draw lays translucent walls, reflections and rim
 * over what is already there. Nothing is cached, so each of those calls builds its Def afresh.
 */
using System.Numerics;

namespace Tiltini.Assets;

/// <summary>
/// The ten glasses, each a symmetric silhouette plus the region the drink may fill, designed on a 600x900 sheet.
/// </summary>
public static class Glasses
{
    /// <summary>
    /// The profile numbers in Get are in these sheet units, with y growing downward; the matrix
    /// passed in maps them to canvas pixels.
    /// </summary>
    public const int W = 600, H = 900;

    /// <summary>
    /// The position of a name is the index that Get and Extras switch on, so reordering this list
    /// means renumbering the cases in both.
    /// </summary>
    public static readonly string[] Names = ["highball", "tumbler", "martini", "wine", "hurricane", "mason jar", "mug", "coupe", "collins", "tiki"];

    /// <summary>
    /// Two coordinate spaces meet here. Outer, Inner and Handle have already been through the
    /// matrix and are in canvas pixels, while Cx, RimY and RimHw (half the width of the mouth) stay
    /// in sheet units. Passing a path through the matrix again, or using RimY as a pixel value,
    /// misplaces the art. Handle is null for glasses without one.
    /// </summary>
    public sealed record Def(float Cx, VPath Outer, VPath Inner, float RimY, float RimHw, VPath? Handle);

    /// <summary>Mirrors a right-hand half profile (dx from the axis, y) drawn from the rim down to the axis.</summary>
    private static VPath Mirror(Func<PathBuilder, PathBuilder> right, float cx, Matrix3x2 m)
    {
        // Built without the matrix, so the points can be mirrored around cx in sheet units; PolyT
        // applies m once at the end. Just the first contour is read, so a profile has to be one
        // unbroken line.
        var half = right(new PathBuilder()).Build(false).Contours[0].Pts;
        var pts = new List<Vector2>();
        foreach (var p in half) pts.Add(new Vector2(cx + p.X, p.Y));
        // Walking the half backwards continues from the base up the left side, which keeps the
        // outline in order around the shape. For the highball, the first point (192, 70) gives
        // (492, 70) and the last one added is (108, 70).
        for (int i = half.Length - 1; i >= 0; i--) pts.Add(new Vector2(cx - half[i].X, half[i].Y));
        return Shapes.PolyT(m, pts.ToArray());
    }

    /// <summary>
    /// The profiles start at the rim and end at dx = 0, where the two halves meet. Inner starts a
    /// little below Outer and ends higher, which leaves wall and base thickness; in stemmed glasses
    /// it stops at the bowl, so stem and foot hold no drink.
    /// </summary>
    public static Def Get(int i, Matrix3x2 m)
    {
        const float c = 300;
        switch (i)
        {
            case 0:
                return new Def(c,
                    Mirror(b => b.MoveTo(192, 70).LineTo(178, 826).QuadTo(176, 862, 140, 862).LineTo(0, 862), c, m),
                    Mirror(b => b.MoveTo(178, 84).LineTo(165, 770).QuadTo(164, 792, 140, 792).LineTo(0, 792), c, m), 70, 192, null);
            case 1:
                return new Def(c,
                    Mirror(b => b.MoveTo(234, 330).LineTo(216, 820).QuadTo(214, 862, 172, 862).LineTo(0, 862), c, m),
                    Mirror(b => b.MoveTo(220, 344).LineTo(203, 752).QuadTo(201, 782, 170, 782).LineTo(0, 782), c, m), 330, 234, null);
            case 2:
                return new Def(c,
                    Mirror(b => b.MoveTo(272, 110).LineTo(26, 508).QuadTo(13, 528, 13, 552).LineTo(13, 812).QuadTo(14, 834, 60, 838)
                        .LineTo(140, 844).QuadTo(152, 848, 150, 856).LineTo(0, 858), c, m),
                    Mirror(b => b.MoveTo(256, 124).LineTo(16, 496).QuadTo(8, 506, 0, 506), c, m), 110, 272, null);
            case 3:
                return new Def(c,
                    Mirror(b => b.MoveTo(165, 110).CubicTo(175, 200, 215, 280, 205, 360).CubicTo(198, 470, 130, 560, 40, 585)
                        .QuadTo(14, 592, 13, 615).LineTo(13, 815).QuadTo(14, 835, 60, 840).LineTo(140, 845).QuadTo(152, 848, 150, 856).LineTo(0, 858), c, m),
                    Mirror(b => b.MoveTo(152, 124).CubicTo(162, 200, 200, 280, 191, 360).CubicTo(184, 460, 122, 545, 30, 566).QuadTo(8, 571, 0, 571), c, m),
                    110, 165, null);
            case 4:
                return new Def(c,
                    Mirror(b => b.MoveTo(200, 60).CubicTo(200, 200, 120, 270, 126, 400).CubicTo(130, 500, 200, 560, 190, 660)
                        .CubicTo(182, 740, 100, 770, 50, 790).QuadTo(24, 798, 24, 812).LineTo(24, 826).QuadTo(24, 836, 60, 840)
                        .LineTo(150, 846).QuadTo(160, 850, 158, 858).LineTo(0, 860), c, m),
                    Mirror(b => b.MoveTo(186, 72).CubicTo(186, 200, 106, 270, 112, 400).CubicTo(116, 500, 186, 560, 176, 660)
                        .CubicTo(170, 730, 96, 758, 40, 770).LineTo(0, 772), c, m), 60, 200, null);
            case 5:
                return new Def(c,
                    Mirror(b => b.MoveTo(190, 110).LineTo(190, 196).QuadTo(212, 210, 214, 240).LineTo(214, 822).QuadTo(214, 862, 172, 862).LineTo(0, 862), c, m),
                    Mirror(b => b.MoveTo(176, 124).LineTo(176, 202).QuadTo(198, 216, 200, 246).LineTo(200, 800).QuadTo(200, 834, 166, 834).LineTo(0, 834), c, m),
                    110, 190, new PathBuilder(m).MoveTo(c + 214, 300).CubicTo(c + 292, 300, c + 292, 560, c + 214, 560).Build(false));
            case 6:
            {
                // The mug's axis sits left of centre to make room for the handle. Body, handle and
                // Def.Cx share this value, so they move together.
                const float mc = 262;
                return new Def(mc,
                    Mirror(b => b.MoveTo(172, 170).LineTo(172, 820).QuadTo(172, 862, 130, 862).LineTo(0, 862), mc, m),
                    Mirror(b => b.MoveTo(158, 184).LineTo(158, 790).QuadTo(158, 822, 126, 822).LineTo(0, 822), mc, m),
                    170, 172, new PathBuilder(m).MoveTo(mc + 172, 290).CubicTo(mc + 300, 280, mc + 300, 650, mc + 172, 640).Build(false));
            }
            case 7:
                return new Def(c,
                    Mirror(b => b.MoveTo(262, 255).CubicTo(262, 380, 180, 460, 60, 470).QuadTo(14, 476, 13, 500).LineTo(13, 815)
                        .QuadTo(14, 835, 60, 840).LineTo(140, 845).QuadTo(152, 848, 150, 856).LineTo(0, 858), c, m),
                    Mirror(b => b.MoveTo(248, 268).CubicTo(246, 370, 172, 446, 50, 453).LineTo(0, 454), c, m), 255, 262, null);
            case 8:
                return new Def(c,
                    Mirror(b => b.MoveTo(150, 60).LineTo(150, 830).QuadTo(150, 862, 118, 862).LineTo(0, 862), c, m),
                    Mirror(b => b.MoveTo(136, 74).LineTo(136, 790).QuadTo(136, 806, 120, 806).LineTo(0, 806), c, m), 60, 150, null);
            // Index 9 lands here, and so does any index outside 0 to 8; such an index gets this
            // silhouette but not the carving, which Extras ties to 9.
            default:
                return new Def(c,
                    Mirror(b => b.MoveTo(196, 90).CubicTo(206, 200, 214, 300, 212, 450).CubicTo(210, 600, 206, 760, 190, 830).QuadTo(180, 862, 140, 862).LineTo(0, 862), c, m),
                    Mirror(b => b.MoveTo(182, 104).CubicTo(192, 200, 200, 300, 198, 450).CubicTo(196, 600, 192, 740, 178, 800).QuadTo(168, 826, 136, 826).LineTo(0, 826), c, m),
                    90, 196, null);
        }
    }

    /// <summary>
    /// Draws glass i: clear body, walls, reflections, rim and outline. Liquid (if any) must already be on the canvas.
    /// lw scales line widths so small renders keep readable outlines.
    /// </summary>
    public static void Draw(Canvas cv, int i, Matrix3x2 m, float lw = 1f)
    {
        var d = Get(i, m);
        // Serves as the scale for widths and sizes, so m is expected to be a uniform scale plus a
        // translation. With rotation, M11 would no longer equal the scale.
        float s = m.M11;
        Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), m);
        var outerM = cv.FillMask(d.Outer);
        var innerM = cv.FillMask(d.Inner);
        var (ox0, oy0, ox1, oy1) = d.Outer.Bounds();

        // Clear body with a faint cool tint, denser toward the edges like real glass.
        cv.Paint(outerM, new LinearPaint(ox0, 0, ox1, 0, (0, Col.Hex("#DDF4FF").WithA(0.28f)), (0.18f, Col.White.WithA(0.07f)),
            (0.82f, Col.White.WithA(0.05f)), (1, Col.Hex("#DDF4FF").WithA(0.24f))));
        // What remains is the glass itself: sides, base, the strip above the drink region and, for
        // stemmed glasses, the stem and foot.
        var walls = outerM.Subtract(innerM);
        cv.Paint(walls, new LinearPaint(0, oy0, 0, oy1, (0, Col.White.WithA(0.3f)), (1, Col.Hex("#E6F6FF").WithA(0.5f))));

        if (d.Handle != null)
        {
            var hm = cv.StrokeMask(d.Handle, 40 * s);
            cv.Paint(hm, Col.Hex("#E6F6FF").WithA(0.35f));
            // This stroke is 7 * lw wider than the handle, so 3.5 * lw of ink shows on either side
            // as an outline. It also darkens the middle, which the next paint brightens again.
            cv.Stroke(d.Handle, 40 * s + 7 * lw, Pal.Ink.WithA(0.22f));
            cv.Paint(hm, Col.Hex("#E6F6FF").WithA(0.4f));
            var inner = cv.StrokeMask(d.Handle, 14 * s);
            cv.Paint(inner, Col.White.WithA(0.45f));
        }

        // Reflections: a broad soft streak on the left, a thin one on the right.
        float rimL = d.Cx - d.RimHw, rimR = d.Cx + d.RimHw;
        // RoundRect takes sheet units and applies m, so the pixel height from Bounds is divided by
        // s first. The clip to the silhouette matters where a glass narrows below its rim, as the
        // martini does.
        var refl = cv.FillMask(Shapes.RoundRect(rimL + d.RimHw * 0.16f, d.RimY + 40, d.RimHw * 0.16f, (oy1 - oy0) / s * 0.62f, 40, m)).Intersect(outerM);
        // Gradient end points are canvas pixels, unlike the shape's own coordinates, hence the
        // trip through P.
        cv.Paint(refl, new LinearPaint(0, P(0, d.RimY).Y, 0, P(0, d.RimY + (oy1 - oy0) / s * 0.7f).Y, (0, Col.White.WithA(0.55f)), (1, Col.White.WithA(0.05f))));
        var refl2 = cv.FillMask(Shapes.RoundRect(rimR - d.RimHw * 0.2f, d.RimY + 70, d.RimHw * 0.06f, (oy1 - oy0) / s * 0.35f, 20, m)).Intersect(outerM);
        cv.Paint(refl2, Col.White.WithA(0.4f));

        Extras(cv, i, d, m, lw, outerM);

        // Rim: the mouth seen slightly from above.
        var rim = Shapes.Ellipse(d.Cx, d.RimY, d.RimHw, d.RimHw * 0.11f, m);
        cv.Fill(rim, Col.White.WithA(0.12f));
        // Angles run clockwise from the right, so 180 to 360 is the far edge of the mouth. It is
        // thinner and fainter than the near edge, drawn next.
        cv.Stroke(new PathBuilder(m).Arc(d.Cx, d.RimY, d.RimHw, d.RimHw * 0.11f, 180, 360).Build(false), 3f * lw, Col.White.WithA(0.6f));
        cv.Stroke(new PathBuilder(m).Arc(d.Cx, d.RimY, d.RimHw, d.RimHw * 0.11f, 0, 180).Build(false), 5f * lw, Col.White.WithA(0.95f));

        // The wider ink line goes down first, leaving 2.25 * lw of dark edge on either side of the
        // white one, so the glass stays readable on light backgrounds.
        cv.Stroke(d.Outer, 8 * lw, Pal.Ink.WithA(0.26f));
        cv.Stroke(d.Outer, 3.5f * lw, Col.White.WithA(0.92f));
        // The lw factor takes effect above about 1.43; at lw = 2 the glint grows by 1.4.
        Art.Glint(cv, P(rimL + d.RimHw * 0.3f, d.RimY + 30).X, P(0, d.RimY + 30).Y, 22 * s * Math.Max(1, lw * 0.7f), 0.9f);
    }

    private static void Extras(Canvas cv, int i, Def d, Matrix3x2 m, float lw, Mask outerM)
    {
        float s = m.M11;
        switch (i)
        {
            case 5:
                // Screw thread on the jar's neck.
                foreach (float y in new[] { 138f, 166f })
                    cv.Paint(cv.StrokeMask(new PathBuilder(m).Arc(d.Cx, y, 192, 12, 10, 170).Build(false), 7 * lw).Intersect(outerM), Col.White.WithA(0.7f));
                cv.Stroke(new PathBuilder(m).MoveTo(d.Cx - 150, 400).LineTo(d.Cx - 150, 700).Build(false), 4 * lw, Col.White.WithA(0.25f));
                break;
            case 6:
                foreach (float dx in new[] { -110f, -55f, 55f, 110f })
                    cv.Paint(cv.StrokeMask(new PathBuilder(m).MoveTo(d.Cx + dx, 240).LineTo(d.Cx + dx, 790).Build(false), 10 * lw).Intersect(outerM), Col.White.WithA(0.22f));
                break;
            case 8:
                // Painted stripes wrap around the glass, so they bow with its roundness.
                var cols = new[] { Pal.Pink, Pal.Teal, Pal.Pink, Pal.Teal };
                var ys = new[] { 140f, 178f, 700f, 738f };
                for (int k = 0; k < 4; k++)
                {
                    // The lower half of a flat ellipse, so a stripe starting at y = 140 at the
                    // sides dips to 154 in the middle. Its width follows s, not lw, because it is
                    // artwork rather than outline.
                    var band = new PathBuilder(m).Arc(d.Cx, ys[k], 150, 14, 0, 180).Build(false);
                    cv.Paint(cv.StrokeMask(band, 16 * s).Intersect(outerM), cols[k].WithA(0.75f));
                }
                break;
            case 9:
                var amber = Col.Hex("#E89A3C");
                // Carvings are not clipped to the glass, so their coordinates must stay inside the
                // silhouette. The lowest band reaches 190 from the axis where the wall is at about
                // 200.
                void Carve(VPath p, float fillA)
                {
                    cv.Fill(p, amber.WithA(fillA));
                    cv.Stroke(p, 5 * lw, amber.Shade(0.3f).WithA(0.55f));
                }
                float cx = d.Cx;
                Carve(Shapes.RoundRect(cx - 170, 250, 340, 40, 20, m), 0.3f);
                Carve(Shapes.Ellipse(cx - 80, 360, 48, 36, m), 0.16f);
                Carve(Shapes.Ellipse(cx + 80, 360, 48, 36, m), 0.16f);
                cv.Fill(Shapes.Circle(cx - 80, 362, 14, m), amber.Shade(0.2f).WithA(0.5f));
                cv.Fill(Shapes.Circle(cx + 80, 362, 14, m), amber.Shade(0.2f).WithA(0.5f));
                Carve(new PathBuilder(m).MoveTo(cx, 390).LineTo(cx - 30, 480).QuadTo(cx, 496, cx + 30, 480).Build(), 0.22f);
                Carve(Shapes.RoundRect(cx - 120, 540, 240, 90, 40, m), 0.18f);
                for (int k = -2; k <= 2; k++)
                    cv.Stroke(new PathBuilder(m).MoveTo(cx + k * 40, 545).LineTo(cx + k * 40, 625).Build(false), 5 * lw, amber.Shade(0.3f).WithA(0.5f));
                cv.Stroke(new PathBuilder(m).MoveTo(cx - 110, 585).LineTo(cx + 110, 585).Build(false), 5 * lw, amber.Shade(0.3f).WithA(0.5f));
                Carve(Shapes.RoundRect(cx - 190, 720, 380, 30, 15, m), 0.3f);
                break;
        }
    }

    /// <summary>White where the drink may be.</summary>
    public static Canvas Mask(int i)
    {
        var cv = new Canvas(W, H);
        // The identity matrix makes one sheet unit one pixel, so the result lines up with a glass
        // drawn unscaled on a 600x900 canvas.
        cv.Fill(Get(i, Matrix3x2.Identity).Inner, Col.White);
        return cv;
    }

    /// <summary>The drink inside glass i up to a fill level (0 = empty, 1 = full), with a lit surface.</summary>
    public static void Liquid(Canvas cv, int i, Matrix3x2 m, Col top, Col bottom, float level)
    {
        var d = Get(i, m);
        var inner = cv.FillMask(d.Inner);
        var (x0, y0, x1, y1) = d.Inner.Bounds();
        // Level is a share of height, not volume, and is not clamped. For the unscaled highball,
        // whose inner shape spans 84 to 792, a level of 0.5 puts the surface at 438.
        float surface = y1 - (y1 - y0) * level;
        // The rectangle runs past the bottom of the canvas on purpose; the intersection with the
        // inner shape gives the drink its sides and floor.
        var fillM = inner.Intersect(cv.FillMask(Shapes.Rect(0, surface, cv.W, cv.H)));
        cv.Paint(fillM, new LinearPaint(0, surface, 0, y1, (0, top), (1, bottom)));
        // The surface band: a lighter strip that reads as the top of the drink.
        var band = inner.Intersect(cv.FillMask(Shapes.Rect(0, surface, cv.W, (y1 - y0) * 0.035f + 2)));
        cv.Paint(band, top.Lighten(0.45f), 0.9f);
    }
}
