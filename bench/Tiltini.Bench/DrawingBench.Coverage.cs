using System.Numerics;

namespace Tiltini.Bench;

public static partial class DrawingBench
{
    /// <summary>
    /// How many screens' worth of pixels a frame's quads cover: the area of every quad inside the screen
    /// and the mask in force (a mask's bounding box; a mask drawn by shader still shades the pixels it
    /// throws away), over the screen's area. Transparent parts of a picture count: they are drawn and blended.
    /// </summary>
    internal static double Overdraw(DrawList list)
    {
        var screen = new Box(0f, 0f, CanvasSpace.Width, CanvasSpace.Height);
        var clip = screen;
        double area = 0;
        Span<Vector2> quad = stackalloc Vector2[4];
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.op)
            {
                case DrawOp.MaskSet: clip = screen.Intersect(Box.Around(in c)); break;
                case DrawOp.MaskIntersect: clip = clip.Intersect(Box.Around(in c)); break;
                case DrawOp.MaskClear: clip = screen; break;
                default:
                    quad[0] = c.p0; quad[1] = c.p1; quad[2] = c.p2; quad[3] = c.p3;
                    area += ClippedArea(quad, clip);
                    break;
            }
        }
        return area / (CanvasSpace.Width * CanvasSpace.Height);
    }

    /// <summary>The area of a convex polygon (a quad, perhaps turned) inside a box, by clipping it edge by edge.</summary>
    internal static double ClippedArea(ReadOnlySpan<Vector2> polygon, Box box)
    {
        if (box.IsEmpty) return 0;
        // Each of the four cuts can add at most one corner.
        Span<Vector2> a = stackalloc Vector2[polygon.Length + 4], b = stackalloc Vector2[polygon.Length + 4];
        polygon.CopyTo(a);
        int n = polygon.Length;
        n = Cut(a[..n], b, Vector2.UnitX, box.X0);
        n = Cut(b[..n], a, -Vector2.UnitX, -box.X1);
        n = Cut(a[..n], b, Vector2.UnitY, box.Y0);
        n = Cut(b[..n], a, -Vector2.UnitY, -box.Y1);
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var p = a[i]; var q = a[(i + 1) % n];
            twice += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(twice) / 2;
    }

    /// <summary>Keeps the part of the polygon where dot(p, normal) is at least <paramref name="limit"/>.</summary>
    private static int Cut(ReadOnlySpan<Vector2> from, Span<Vector2> to, Vector2 normal, float limit)
    {
        int n = 0;
        for (int i = 0; i < from.Length; i++)
        {
            var p = from[i]; var q = from[(i + 1) % from.Length];
            float dp = Vector2.Dot(p, normal) - limit, dq = Vector2.Dot(q, normal) - limit;
            if (dp >= 0) to[n++] = p;
            if ((dp >= 0) != (dq >= 0)) to[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public Box Intersect(Box o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

        public static Box Around(in DrawCommand c) => new(
            Math.Min(Math.Min(c.p0.X, c.p1.X), Math.Min(c.p2.X, c.p3.X)), Math.Min(Math.Min(c.p0.Y, c.p1.Y), Math.Min(c.p2.Y, c.p3.Y)),
            Math.Max(Math.Max(c.p0.X, c.p1.X), Math.Max(c.p2.X, c.p3.X)), Math.Max(Math.Max(c.p0.Y, c.p1.Y), Math.Max(c.p2.Y, c.p3.Y)));
    }
}
