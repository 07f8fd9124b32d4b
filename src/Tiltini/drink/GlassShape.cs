using System.Numerics;

namespace Tiltini.Drink;

/// <summary>
/// The inside of a glass as a closed outline (closed across the rim), in canvas pixels around the glass's
/// centre, read from the opaque part of its mask picture. It answers what a level surface does in it:
/// the area below a line, the line that holds a given area, and where the line meets the walls.
/// </summary>
public sealed class GlassShape
{
    /// <summary>Counter-clockwise outline: floor, right wall up, rim (right to left), left wall down.</summary>
    public readonly Vector2[] outline;
    public readonly float floorY, rimY;
    /// <summary>The top corners of the inside, where a tilted drink spills.</summary>
    public readonly Vector2 leftLip, rightLip;
    /// <summary>Per sampled row (bottom first) the inside's span, for quick inside tests.</summary>
    private readonly float[] _rowLeft, _rowRight;
    private readonly float _rowBottom, _rowHeight;
    private Vector2[] _clip;

    public float Area { get; }
    public float RimHalfWidth => (rightLip.X - leftLip.X) / 2f;

    public GlassShape(Vector2[] outline, float[] rowLeft, float[] rowRight, float rowBottom, float rowHeight)
    {
        this.outline = outline;
        _rowLeft = rowLeft; _rowRight = rowRight; _rowBottom = rowBottom; _rowHeight = rowHeight;
        _clip = new Vector2[outline.Length * 2 + 4];
        floorY = float.MaxValue; rimY = float.MinValue;
        foreach (var p in outline) { floorY = MathF.Min(floorY, p.Y); rimY = MathF.Max(rimY, p.Y); }
        leftLip = new Vector2(float.MaxValue, rimY); rightLip = new Vector2(float.MinValue, rimY);
        foreach (var p in outline)
            if (p.Y >= rimY - 0.01f) { leftLip.X = MathF.Min(leftLip.X, p.X); rightLip.X = MathF.Max(rightLip.X, p.X); }
        Area = Shoelace(outline, outline.Length);
    }

    /// <summary>
    /// The inside of a mask picture: its opaque rows become the outline, <paramref name="k"/> canvas pixels per
    /// picture pixel, centred on the picture. Straight stretches of wall are merged.
    /// </summary>
    public static GlassShape? FromMask(SpriteShape shape, float k)
    {
        float hw = shape.width / 2f, hh = shape.height / 2f;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        int first = -1, last = -1;
        for (int i = 0; i < shape.left.Length; i++)
        {
            if (shape.left[i] < 0) continue;
            if (first < 0) first = i;
            last = i;
        }
        if (first < 0 || last - first < 1) return null;
        int rows = last - first + 1;
        var rowLeft = new float[rows];
        var rowRight = new float[rows];
        int src = first;
        for (int i = first; i <= last; i++)
        {
            // A gap row inside the shape (a thin waist missed by the sampling) keeps its neighbour's span.
            if (shape.left[i] >= 0) src = i;
            float y = (i * shape.step + shape.step / 2f - hh) * k;
            float xl = (shape.left[src] - hw) * k, xr = (shape.right[src] + 1 - hw) * k;
            left.Add(new Vector2(xl, y)); right.Add(new Vector2(xr, y));
            rowLeft[i - first] = xl; rowRight[i - first] = xr;
        }
        float floor = (first * shape.step - hh) * k, rim = ((last + 1) * shape.step - hh) * k;
        var pts = new List<Vector2> { new(left[0].X, floor), new(right[0].X, floor) };
        pts.AddRange(Simplify(right, 0.75f));
        pts.Add(new Vector2(right[^1].X, rim));
        pts.Add(new Vector2(left[^1].X, rim));
        var l = Simplify(left, 0.75f);
        for (int i = l.Count - 1; i >= 0; i--) pts.Add(l[i]);
        return new GlassShape(pts.ToArray(), rowLeft, rowRight, floor, shape.step * k);
    }

    /// <summary>Drops the points of a chain that lie within <paramref name="tolerance"/> of a straight stretch (ends kept).</summary>
    private static List<Vector2> Simplify(List<Vector2> chain, float tolerance)
    {
        var keep = new bool[chain.Count];
        keep[0] = keep[^1] = true;
        void Split(int a, int b)
        {
            if (b - a < 2) return;
            var d = chain[b] - chain[a];
            float len = d.Length();
            int worst = -1; float worstDist = tolerance;
            for (int i = a + 1; i < b; i++)
            {
                var r = chain[i] - chain[a];
                float dist = len < 1e-4f ? r.Length() : MathF.Abs(d.X * r.Y - d.Y * r.X) / len;
                if (dist > worstDist) { worstDist = dist; worst = i; }
            }
            if (worst < 0) return;
            keep[worst] = true;
            Split(a, worst); Split(worst, b);
        }
        Split(0, chain.Count - 1);
        var result = new List<Vector2>();
        for (int i = 0; i < chain.Count; i++) if (keep[i]) result.Add(chain[i]);
        return result;
    }

    /// <summary>
    /// The convex hull of the inside with at most <paramref name="maxCorners"/> corners (the flattest corners
    /// cut off): one cheap convex area around everything the inside holds.
    /// </summary>
    public Vector2[] Hull(int maxCorners)
    {
        var pts = outline.OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        var hull = new List<Vector2>();
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var pass in new[] { pts, pts.Reverse().ToArray() })
        {
            int start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        while (hull.Count > maxCorners)
        {
            int best = 0; float least = float.MaxValue;
            for (int i = 0; i < hull.Count; i++)
            {
                float area = MathF.Abs(Cross(hull[(i + hull.Count - 1) % hull.Count], hull[i], hull[(i + 1) % hull.Count]));
                if (area < least) { least = area; best = i; }
            }
            hull.RemoveAt(best);
        }
        return hull.ToArray();
    }

    /// <summary>Whether a point lies inside, by the sampled rows.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.Y < floorY || p.Y > rimY) return false;
        int i = Math.Clamp((int)((p.Y - _rowBottom) / _rowHeight), 0, _rowLeft.Length - 1);
        return p.X >= _rowLeft[i] && p.X <= _rowRight[i];
    }

    /// <summary>
    /// Where the centre of a circle of radius <paramref name="r"/> at height <paramref name="y"/> may stand
    /// clear of the walls: the x range left by every row the circle covers (over the rim, the opening between
    /// the lips). False when the circle does not fit there, below the floor or in a waist narrower than it.
    /// </summary>
    public bool FitSpan(float y, float r, out float left, out float right)
    {
        left = float.MinValue; right = float.MaxValue;
        if (y - r < floorY) return false;
        if (y + r > rimY) { left = leftLip.X; right = rightLip.X; }
        if (y - r <= rimY)
        {
            int last = _rowLeft.Length - 1;
            int from = Math.Clamp((int)((y - r - _rowBottom) / _rowHeight), 0, last);
            int to = Math.Clamp((int)((MathF.Min(y + r, rimY) - _rowBottom) / _rowHeight), 0, last);
            for (int i = from; i <= to; i++) { left = MathF.Max(left, _rowLeft[i]); right = MathF.Min(right, _rowRight[i]); }
        }
        left += r; right -= r;
        return right >= left;
    }

    /// <summary>The lowest and highest heights of the inside along the direction <paramref name="n"/> (unit).</summary>
    public (float min, float max) Extent(Vector2 n)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in outline)
        {
            float h = Vector2.Dot(n, p);
            if (h < lo) lo = h;
            if (h > hi) hi = h;
        }
        return (lo, hi);
    }

    /// <summary>The area of the inside below the line of points at height <paramref name="c"/> along the unit normal <paramref name="n"/>.</summary>
    public float AreaBelow(Vector2 n, float c)
    {
        // Sutherland-Hodgman against one half-plane: exact for any simple outline (edges that run along the
        // cut add no area).
        var o = outline;
        int m = 0;
        var prev = o[^1];
        float dPrev = Vector2.Dot(n, prev) - c;
        for (int i = 0; i < o.Length; i++)
        {
            var cur = o[i];
            float d = Vector2.Dot(n, cur) - c;
            if ((d <= 0f) != (dPrev <= 0f)) _clip[m++] = prev + (cur - prev) * (dPrev / (dPrev - d));
            if (d <= 0f) _clip[m++] = cur;
            prev = cur; dPrev = d;
        }
        return m < 3 ? 0f : Shoelace(_clip, m);
    }

    /// <summary>
    /// The height along <paramref name="n"/> (unit) of the level surface below which the inside holds
    /// <paramref name="area"/>: the area grows with the height, so a bracketed secant search finds it.
    /// </summary>
    public float LevelFor(Vector2 n, float area)
    {
        var (lo, hi) = Extent(n);
        if (area <= 0f) return lo;
        if (area >= Area) return hi;
        float aLo = 0f, aHi = Area;
        float c = lo + (hi - lo) * (area / Area);
        for (int iter = 0; iter < 40; iter++)
        {
            float a = AreaBelow(n, c);
            float err = a - area;
            if (MathF.Abs(err) <= Area * 1e-5f) return c;
            if (err < 0f) { lo = c; aLo = a; } else { hi = c; aHi = a; }
            // Interpolate inside the bracket; fall back to halving when that would barely move it.
            float next = lo + (hi - lo) * ((area - aLo) / MathF.Max(1e-6f, aHi - aLo));
            float margin = (hi - lo) * 0.05f;
            c = next <= lo + margin || next >= hi - margin ? (lo + hi) / 2f : next;
            if (hi - lo < 1e-3f) return c;
        }
        return c;
    }

    /// <summary>
    /// Where the line at height <paramref name="c"/> along <paramref name="n"/> crosses the outline, as the
    /// outermost positions along the line's direction (n turned a quarter clockwise); false when it misses.
    /// </summary>
    public bool Chord(Vector2 n, float c, out float u0, out float u1)
    {
        var t = new Vector2(n.Y, -n.X);
        u0 = float.MaxValue; u1 = float.MinValue;
        var o = outline;
        var prev = o[^1];
        float dPrev = Vector2.Dot(n, prev) - c;
        for (int i = 0; i < o.Length; i++)
        {
            var cur = o[i];
            float d = Vector2.Dot(n, cur) - c;
            if ((d <= 0f) != (dPrev <= 0f))
            {
                float u = Vector2.Dot(t, prev + (cur - prev) * (dPrev / (dPrev - d)));
                if (u < u0) u0 = u;
                if (u > u1) u1 = u;
            }
            prev = cur; dPrev = d;
        }
        return u1 > u0;
    }

    private Vector2[] _clipA = [], _clipB = [], _slab = [];
    private int _slabCount;
    private float _slabLo;
    private Vector2 _slabUp;

    /// <summary>
    /// Keeps the part of the inside between the heights <paramref name="lo"/> and <paramref name="hi"/> along
    /// <paramref name="up"/> for the column areas that follow: a wave only moves the surface within such a
    /// thin band, and cutting columns from it is much cheaper than from the whole outline.
    /// </summary>
    public void PrepareBand(Vector2 up, float lo, float hi)
    {
        int cap = 2 * outline.Length + 8; // each cut adds at most one point per crossing
        if (_clipA.Length < cap) { _clipA = new Vector2[cap]; _clipB = new Vector2[cap]; _slab = new Vector2[cap]; }
        int m = ClipInto(outline, outline.Length, -up, -lo, _clipA);
        _slabCount = ClipInto(_clipA, m, up, hi, _slab);
        _slabLo = lo;
        _slabUp = up;
    }

    /// <summary>The area of the inside below the band of <see cref="PrepareBand"/>.</summary>
    public float AreaBelowBand() => AreaBelow(_slabUp, _slabLo);

    /// <summary>
    /// The area of the band (<see cref="PrepareBand"/>) within the strip <paramref name="ua"/>..<paramref name="ub"/>
    /// along <paramref name="along"/> and below the straight line from height <paramref name="va"/> to
    /// <paramref name="vb"/> along the band's up across it: one column of a wavy surface.
    /// </summary>
    public float BandAreaInColumn(Vector2 along, float ua, float ub, float va, float vb)
    {
        if (ub <= ua || _slabCount < 3) return 0f;
        float k = (vb - va) / (ub - ua);
        int m = ClipInto(_slab, _slabCount, -along, -ua, _clipA);
        m = ClipInto(_clipA, m, along, ub, _clipB);
        m = ClipInto(_clipB, m, _slabUp - k * along, va - k * ua, _clipA);
        return m < 3 ? 0f : Shoelace(_clipA, m);
    }

    /// <summary>Sutherland-Hodgman: the part of a polygon where n·p ≤ c, into <paramref name="into"/>; its length.</summary>
    private static int ClipInto(Vector2[] src, int n, Vector2 normal, float c, Vector2[] into)
    {
        if (n == 0) return 0;
        int m = 0;
        var prev = src[n - 1];
        float dPrev = Vector2.Dot(normal, prev) - c;
        for (int i = 0; i < n; i++)
        {
            var cur = src[i];
            float d = Vector2.Dot(normal, cur) - c;
            if ((d <= 0f) != (dPrev <= 0f)) into[m++] = prev + (cur - prev) * (dPrev / (dPrev - d));
            if (d <= 0f) into[m++] = cur;
            prev = cur; dPrev = d;
        }
        return m;
    }

    private static float Shoelace(Vector2[] p, int n)
    {
        float s = 0f;
        var prev = p[n - 1];
        for (int i = 0; i < n; i++) { s += prev.X * p[i].Y - p[i].X * prev.Y; prev = p[i]; }
        return MathF.Abs(s) / 2f;
    }
}
