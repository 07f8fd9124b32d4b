using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// Compares a frame's drawing (the scene's list, then the overlay's) with the last frame's and gives the
/// canvas rectangles outside which the two pictures are the same, so that a renderer keeping the last
/// picture redraws only those. A command that moved counts where it was and where it is; a mask that
/// changed counts over everything drawn under it; a camera picture always counts (its pixels change by
/// themselves). The rectangles are few (nearby changes are joined), and may overlap.
/// </summary>
public sealed class DrawListChanges
{
    /// <summary>At most this many rectangles: each costs a renderer one more pass over the commands.</summary>
    public const int MaxRegions = 6;

    private DrawCommand[] _last = new DrawCommand[256], _next = new DrawCommand[256];
    private int _lastCount, _lastScene = -1;
    private readonly List<Rect> _regions = new(MaxRegions + 1);

    /// <summary>The rectangles found by the last <see cref="Compare"/> (canvas pixels, y up).</summary>
    public IReadOnlyList<Rect> Regions => _regions;

    /// <summary>The next comparison finds everything changed (after the picture was lost or moved).</summary>
    public void Forget() => _lastScene = -1;

    /// <summary>
    /// Notes this frame's commands and compares them with the last frame's. Returns false when there is no
    /// last frame to compare with (all of the picture is new); otherwise <see cref="Regions"/> holds the
    /// rectangles that changed, none when the frame draws exactly what the last one drew.
    /// </summary>
    public bool Compare(DrawList scene, DrawList overlay)
    {
        _regions.Clear();
        int ns = scene.Count, n = ns + overlay.Count;
        if (_next.Length < n) _next = new DrawCommand[Math.Max(n, _next.Length * 2)];
        scene.Commands.CopyTo(_next);
        overlay.Commands.CopyTo(_next.AsSpan(ns));
        bool known = _lastScene >= 0;
        if (known)
        {
            int o = _lastCount;
            int p = 0;
            while (p < n && p < o && Same(in _next[p], in _last[p])) p++;
            int s = 0;
            while (s < n - p && s < o - p && Same(in _next[n - 1 - s], in _last[o - 1 - s])) s++;
            if (n - s - p == o - s - p)
            {
                // The same number of commands in between: those that differ, pair by pair (the usual case: things moved).
                for (int i = p; i < n - s; i++)
                    if (!Same(in _next[i], in _last[i])) { Mark(_next, ns, n, i); Mark(_last, _lastScene, o, i); }
            }
            else
            {
                for (int i = p; i < n - s; i++) Mark(_next, ns, n, i);
                for (int i = p; i < o - s; i++) Mark(_last, _lastScene, o, i);
            }
        }
        (_last, _next) = (_next, _last);
        _lastCount = n;
        _lastScene = ns;
        return known;
    }

    /// <summary>Command <paramref name="i"/> of a frame whose scene has <paramref name="scene"/> of its <paramref name="count"/> commands.</summary>
    private void Mark(DrawCommand[] frame, int scene, int count, int i)
    {
        if (i < scene) Mark(frame.AsSpan(0, scene), i);
        else Mark(frame.AsSpan(scene, count - scene), i - scene);
    }

    /// <summary>Notes what command <paramref name="i"/> of <paramref name="list"/> paints; a mask paints through what it masks.</summary>
    private void Mark(ReadOnlySpan<DrawCommand> list, int i)
    {
        if (list[i].op == DrawOp.Quad) { Add(Bounds(in list[i])); return; }
        // Whatever is drawn until the next mask is set or cleared was clipped by this one: its own bounds
        // hold all it painted, clipped as it was before and as it is now.
        for (int j = i + 1; j < list.Length && list[j].op is not (DrawOp.MaskSet or DrawOp.MaskClear); j++)
            if (list[j].op == DrawOp.Quad) Add(Bounds(in list[j]));
    }

    private static Rect Bounds(in DrawCommand c)
    {
        var lo = Vector2.Min(Vector2.Min(c.p0, c.p1), Vector2.Min(c.p2, c.p3));
        var hi = Vector2.Max(Vector2.Max(c.p0, c.p1), Vector2.Max(c.p2, c.p3));
        return Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);
    }

    /// <summary>
    /// Adds a rectangle: into the one it costs least to grow when that adds little area (a bubble inside the
    /// liquid, the next piece of a falling stream), else as one of its own; while there are too many, the
    /// two whose union adds the least area are joined.
    /// </summary>
    private void Add(Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        int best = -1;
        float least = float.MaxValue;
        for (int k = 0; k < _regions.Count; k++)
        {
            float extra = Extra(_regions[k], r);
            if (extra < least) { least = extra; best = k; }
        }
        if (best >= 0 && least <= Area(r))
        {
            _regions[best] = Union(_regions[best], r);
            return;
        }
        _regions.Add(r);
        if (_regions.Count <= MaxRegions) return;
        int bi = 0, bj = 1;
        least = float.MaxValue;
        for (int i = 0; i < _regions.Count; i++)
            for (int j = i + 1; j < _regions.Count; j++)
            {
                float extra = Extra(_regions[i], _regions[j]);
                if (extra < least) { least = extra; bi = i; bj = j; }
            }
        _regions[bi] = Union(_regions[bi], _regions[bj]);
        _regions.RemoveAt(bj);
    }

    /// <summary>The area the union of two rectangles covers beyond both (negative where they overlap).</summary>
    private static float Extra(Rect a, Rect b) => Area(Union(a, b)) - Area(a) - Area(b);

    private static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
    private static float Area(Rect r) => r.width * r.height;

    /// <summary>Whether two commands draw the same; a camera picture never does (its pixels change by themselves).</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.op == b.op && a.texture == b.texture && a.page == b.page && a.texture != DrawTexture.Raw &&
        a.p0 == b.p0 && a.p1 == b.p1 && a.p2 == b.p2 && a.p3 == b.p3 &&
        a.t0 == b.t0 && a.t1 == b.t1 && a.t2 == b.t2 && a.t3 == b.t3 &&
        a.color.r == b.color.r && a.color.g == b.color.g && a.color.b == b.color.b && a.color.a == b.color.a;
}
