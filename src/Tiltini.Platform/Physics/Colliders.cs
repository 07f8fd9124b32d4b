/*
 * Collider geometry for boxes, circles, polygons and edges, turned into engine shapes in the space
 * of the owning body. Setters store the value and call Changed, which bumps the shape version and
 * rebuilds the fixtures of a registered collider. BuildShapes then adds the offset to each local
 * point, maps it through the ShapePlacement and appends to the list, or appends nothing when the
 * geometry is too small. Box and circle declare their shapes reusable; polygon and edge keep the
 * default, because their arrays can be edited without a setter running.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Changed(); }
    }

    internal override void BuildShapes(in ShapePlacement place, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = offset;
        var v = new Vertices(4)
        {
            place.Map(o + new Vector2(-h.X, -h.Y)), place.Map(o + new Vector2(h.X, -h.Y)),
            place.Map(o + new Vector2(h.X, h.Y)), place.Map(o + new Vector2(-h.X, h.Y)),
        };
        // The corners are listed counter-clockwise for a positive size. A scale of (-1, 1) makes
        // them clockwise, so the order is turned back; rotation alone leaves it unchanged.
        if (place.Mirrored) v.Reverse();
        if (Degenerate(v)) return;
        into.Add(new PolygonShape(v, 1f));
    }

    internal override bool KeepsShapes => true;

    /// <summary>
    /// The absolute value makes the test independent of winding. A 0.0003 by 0.0003 box has area
    /// 9e-8 and is dropped, while 0.001 by 0.001 gives 1e-6 and passes.
    /// </summary>
    internal static bool Degenerate(Vertices v) => MathF.Abs(v.GetSignedArea()) < 1e-7f;
}

/// <summary>A circle of <see cref="radius"/>; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    internal override void BuildShapes(in ShapePlacement place, List<Shape> into)
    {
        // Scale (2, -3) with radius 0.5 gives 1.5; the sign of a mirrored axis is ignored.
        float r = _radius * MathF.Max(MathF.Abs(place.scale.X), MathF.Abs(place.scale.Y));
        if (r <= 0f) return;
        into.Add(new CircleShape(r, 1f) { Position = place.Map(offset) });
    }

    internal override bool KeepsShapes => true;

    internal override bool Refit(in ShapePlacement place, List<Fixture> kept)
    {
        float r = _radius * MathF.Max(MathF.Abs(place.scale.X), MathF.Abs(place.scale.Y));
        // A radius of zero must yield no shape, and a circle built at zero left no fixture to
        // resize, so both cases need a new build.
        if (r <= 0f || kept.Count != 1 || kept[0].Shape is not CircleShape circle) return false;
        circle.Radius = r;
        circle.Position = place.Map(offset);
        return true;
    }
}

/// <summary>A closed outline; a concave or long outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points =
    {
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    };

    /// <summary>The outline in local space. Assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    /// <summary>
    /// Copies the array, so later edits by the caller don't reach the collider; the points setter
    /// keeps the reference it is given.
    /// </summary>
    public void SetPath(Vector2[] path) => points = (Vector2[])path.Clone();

    internal override void BuildShapes(in ShapePlacement place, List<Shape> into)
    {
        if (_points.Length < 3) return;
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(place.Map(p + offset));
        // The outline may come in either order and mirroring flips it again, so the mapped points
        // themselves are tested.
        if (!v.IsCounterClockWise()) v.Reverse();
        if (BoxCollider2D.Degenerate(v)) return;
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, 1f));
            return;
        }
        // Splitting can leave slivers, which are filtered like a whole outline.
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
            if (piece.Count >= 3 && !BoxCollider2D.Degenerate(piece)) into.Add(new PolygonShape(piece, 1f));
    }
}

/// <summary>An open line through <see cref="points"/>: one segment, or a chain of them.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The line in local space. Assign a new array to change it.</summary>
    public Vector2[] points
    {
        get => _points;
        set { _points = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    internal override void BuildShapes(in ShapePlacement place, List<Shape> into)
    {
        if (_points.Length < 2) return;
        if (_points.Length == 2)
        {
            AVector2 a = place.Map(_points[0] + offset), b = place.Map(_points[1] + offset);
            // The length is squared: ends closer than 1e-6 add no segment.
            if ((a - b).LengthSquared() > 1e-12f) into.Add(new EdgeShape(a, b));
            return;
        }
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(place.Map(p + offset));
        into.Add(new ChainShape(v, false));
    }
}
