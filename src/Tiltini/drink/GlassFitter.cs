using System.Numerics;

namespace Tiltini.Drink;

/// <summary>
/// Fits the drink to the glass that stands: the outline of its inside (read from the opaque part of its
/// mask picture), the amount a full glass holds, the walls that keep toppings in (ending at the rim), the
/// fluid that lifts them (the inside below the level), the top bound above the rim, the mouth across the
/// rim, and where bubbles start.
/// </summary>
public sealed class GlassFitter : Component
{
    public RectTransform? maskRect;
    public Image? maskImage;
    public RectTransform? liquid;
    /// <summary>The "Mask" area: a box below the level surface, its top edge on the surface.</summary>
    public BoxCollider2D? maskArea;
    /// <summary>The fluid: the glass's inside (its hull), lifting what lies below the level.</summary>
    public PolygonCollider2D? fluidArea;
    public RectTransform? foam;
    public BoxCollider2D? foamCollider;
    /// <summary>Parent of the wall pieces (layer "Bound"): thick pieces along the glass's inside, none above the rim.</summary>
    public Transform? walls;
    private readonly List<PolygonCollider2D> _wallPieces = new();
    /// <summary>Thickness of the walls in canvas pixels: thick enough that a crowd of toppings cannot push one through.</summary>
    public float wallThickness = 90f;
    public BoxCollider2D? boundTop;
    public BoxCollider2D? mouth;
    public RectTransform? bubbles;
    public LiquidSurface? surface;
    /// <summary>World units per picture pixel of the glass (its scale over its pixel density).</summary>
    public float glassScale = 0.62f;
    /// <summary>The widest the glass may be drawn, in canvas pixels either side of its middle: clear of the side buttons and panels.</summary>
    public float maxHalfWidth = 300f;
    /// <summary>The glass picture's outside over its inside's width (its walls).</summary>
    private const float GlassWallShare = 1.06f;
    /// <summary>The scale the glass is drawn at: <see cref="glassScale"/>, or less for a wide glass.</summary>
    public float scaleShown;
    /// <summary>The tilt (degrees) at which a full glass reaches the lip and starts to drain.</summary>
    public float fullDrainAngle = 50f;
    /// <summary>The earliest a full glass of an open shape may reach the lip.</summary>
    public float fullDrainAngleOpen = 43f;
    /// <summary>The highest a full glass may stand, as a share of the inside's depth.</summary>
    public float fullDepthShare = 0.9f;
    /// <summary>Half the height of the mouth strip across the rim, in canvas pixels.</summary>
    public const float MouthHalfHeight = 6f;

    /// <summary>Inside of the glass, in canvas pixels around the glass's centre: floor, rim, and the rim's half width.</summary>
    public float floorY, rimY, rimHalfWidth;
    public GlassShape? shape;
    public float fullArea;

    private Sprite? _fitted;

    /// <summary>The glass picture: while it is hidden no glass stands, so nothing of the glass holds the toppings.</summary>
    public GameObject? glassPicture;
    private bool _standing = true;

    /// <summary>Whether a glass is drawn, and so whether its walls and the fluid inside it hold anything up.</summary>
    public bool Standing => glassPicture is null || glassPicture.activeInHierarchy;

    protected override void FixedUpdate() => MatchStanding();

    /// <summary>Walls and fluid follow the picture: a glass taken away leaves nothing that a topping could rest on.</summary>
    public void MatchStanding()
    {
        bool standing = Standing;
        if (standing == _standing) return;
        _standing = standing;
        walls?.gameObject.SetActive(standing);
        fluidArea?.gameObject.SetActive(standing);
    }

    public void Fit(Sprite? mask)
    {
        if (mask is null || mask == _fitted || maskRect is null || liquid is null) return;
        _fitted = mask;
        if (maskImage is not null) maskImage.sprite = mask;
        var picture = SpriteShape.Of(mask);
        float scale = glassScale;
        float k = scale / mask.pixelsPerUnit * CanvasSpace.PixelsPerUnit; // canvas px per picture px
        shape = picture is null ? null : GlassShape.FromMask(picture, k);
        // A wide glass (a martini, a coupe) is drawn smaller, so that its rim stays clear of the buttons and
        // panels down both sides.
        float reachX = 0f;
        if (shape is not null) foreach (var p in shape.outline) reachX = MathF.Max(reachX, MathF.Abs(p.X));
        if (reachX * GlassWallShare > maxHalfWidth)
        {
            scale *= maxHalfWidth / (reachX * GlassWallShare);
            k = scale / mask.pixelsPerUnit * CanvasSpace.PixelsPerUnit;
            shape = GlassShape.FromMask(picture!, k);
        }
        scaleShown = scale;
        if (glassPicture is not null) glassPicture.transform.localScale = new Vector3(scale);
        maskRect.sizeDelta = new Vector2(mask.width, mask.height) * k;
        if (shape is null)
        {
            // No picture to read: the inside is the middle four fifths of the picture.
            float hw = mask.width * k * 0.4f, hh = mask.height * k * 0.4f;
            shape = new GlassShape([new(-hw, -hh), new(hw, -hh), new(hw, hh), new(-hw, hh)], [-hw, -hw], [hw, hw], -hh, hh);
        }
        floorY = shape.floorY; rimY = shape.rimY; rimHalfWidth = shape.RimHalfWidth;
        BuildWalls(WallChain(shape.outline), shape.rimY);
        fullArea = FullArea(shape);

        float reach = 0f;
        foreach (var p in shape.outline) reach = MathF.Max(reach, p.Length());
        float big = 4f * reach + 400f;
        liquid.anchoredPosition = Vector2.Zero;
        liquid.sizeDelta = new Vector2(2f * reach, 2f * reach);
        if (maskArea is not null)
        {
            maskArea.size = new Vector2(big, big);
            maskArea.offset = new Vector2(0f, -big / 2f);
        }
        // One convex piece is all the fluid needs: what lies outside the inside but within its hull is
        // behind the walls, and a spilled topping no longer meets the fluid.
        if (fluidArea is not null) fluidArea.points = shape.Hull(8);
        // The foam reaches far beyond the glass, so that every bubble meets it: bubbles start up to 500 px
        // either side and, in a tilted drink, cross the surface well off its middle.
        float foamWidth = Math.Max(big, 3200f);
        if (foam is not null) foam.sizeDelta = new Vector2(foamWidth, foam.sizeDelta.Y);
        if (foamCollider is not null) foamCollider.size = new Vector2(foamWidth, Math.Max(20f, foam?.sizeDelta.Y * 0.5f ?? 40f));

        if (boundTop is not null)
        {
            boundTop.transform.localPosition = new Vector3(0, rimY + 150f, 0);
            boundTop.size = new Vector2(Math.Max(rimHalfWidth * 3f, maskRect.sizeDelta.X * 1.5f), 24f);
        }
        if (mouth is not null)
        {
            mouth.transform.localPosition = new Vector3(0, rimY, 0);
            mouth.size = new Vector2(2f * (rimHalfWidth - 3f), 2f * MouthHalfHeight);
        }
        if (bubbles is not null) bubbles.anchoredPosition = new Vector2(0, floorY + 16f);
        if (surface is not null)
        {
            surface.shape = shape;
            surface.fullArea = fullArea;
            surface.Refit();
        }
    }

    /// <summary>The lower corner of the mouth strip for a liquid whose up is <paramref name="n"/>: where it first touches the drink.</summary>
    public Vector2 MouthCorner(Vector2 n)
    {
        var l = new Vector2(-(rimHalfWidth - 3f), rimY - MouthHalfHeight);
        var r = new Vector2(rimHalfWidth - 3f, rimY - MouthHalfHeight);
        return Vector2.Dot(n, l) < Vector2.Dot(n, r) ? l : r;
    }

    /// <summary>
    /// What a full glass holds: as much as reaches the lip when tilted by <see cref="fullDrainAngle"/>, so that a
    /// full drink starts to drain there, and never more than stands <see cref="fullDepthShare"/> of the way up.
    /// </summary>
    private float FullArea(GlassShape s)
    {
        float AtLip(float degrees)
        {
            float a = degrees * MathUtil.Deg2Rad;
            var n = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            return s.AreaBelow(n, Vector2.Dot(n, MouthCorner(n)));
        }
        // A wide, open glass (a martini, a coupe) holds little by that rule: it may start to drain a little
        // earlier, as such a glass does, so that a full one does not look half empty.
        float atLip = MathF.Max(AtLip(fullDrainAngle), MathF.Min(AtLip(fullDrainAngleOpen), s.Area * 0.4f));
        float byDepth = s.AreaBelow(Vector2.UnitY, s.floorY + (s.rimY - s.floorY) * fullDepthShare);
        return MathF.Min(atLip, byDepth) * 0.995f;
    }

    /// <summary>The walls' line: from the left lip down, along the floor and up to the right lip (open at the rim).</summary>
    private static List<Vector2> WallChain(Vector2[] outline)
    {
        // The outline runs floor, right wall up, rim right to left, left wall down: start after the rim.
        float rim = float.MinValue;
        foreach (var p in outline) rim = MathF.Max(rim, p.Y);
        int leftRim = -1;
        for (int i = 0; i < outline.Length; i++)
            if (outline[i].Y >= rim - 0.01f && (leftRim < 0 || outline[i].X < outline[leftRim].X)) leftRim = i;
        var chain = new List<Vector2>(outline.Length);
        for (int k = 0; k < outline.Length; k++) chain.Add(outline[(leftRim + k) % outline.Length]);
        return chain;
    }

    /// <summary>
    /// One thick piece per stretch of the wall outline, on the outside of the line, overlapping its neighbours
    /// at the joints. Each is cut off at the rim: a piece that stood above it (a slanted one's outer corner,
    /// or the overlap of a short stretch just below the lip) would hold up toppings where no glass is drawn.
    /// </summary>
    private void BuildWalls(List<Vector2> chain, float rim)
    {
        if (walls is null) return;
        int used = 0;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var p = chain[i]; var q = chain[i + 1];
            var d = q - p;
            float len = d.Length();
            if (len < 1f) continue;
            d /= len;
            var outward = new Vector2(d.Y, -d.X) * wallThickness;
            // Pieces overlap at their joints; the two at the lips stop there instead.
            var a = p - (i == 0 ? Vector2.Zero : d * (wallThickness / 2f));
            var b = q + (i + 2 == chain.Count ? Vector2.Zero : d * (wallThickness / 2f));
            quad[0] = a; quad[1] = b; quad[2] = b + outward; quad[3] = a + outward;
            var points = ClipBelow(quad, rim);
            if (points.Length < 3) continue;
            PolygonCollider2D piece;
            if (used < _wallPieces.Count) piece = _wallPieces[used];
            else
            {
                var go = GameObject.Create("Wall", walls);
                go.layer = walls.gameObject.layer;
                piece = go.AddComponent<PolygonCollider2D>();
                _wallPieces.Add(piece);
            }
            piece.gameObject.SetActive(true);
            piece.points = points;
            used++;
        }
        for (int i = used; i < _wallPieces.Count; i++) _wallPieces[i].gameObject.SetActive(false);
    }

    /// <summary>The part of a convex outline at or below the height <paramref name="rim"/>.</summary>
    private static Vector2[] ClipBelow(ReadOnlySpan<Vector2> poly, float rim)
    {
        var result = new List<Vector2>(poly.Length + 1);
        var prev = poly[^1];
        for (int i = 0; i < poly.Length; i++)
        {
            var cur = poly[i];
            bool inCur = cur.Y <= rim, inPrev = prev.Y <= rim;
            if (inCur != inPrev) result.Add(prev + (cur - prev) * ((rim - prev.Y) / (cur.Y - prev.Y)));
            if (inCur) result.Add(cur);
            prev = cur;
        }
        return result.ToArray();
    }
}
