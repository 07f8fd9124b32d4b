using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tiltini.Platform.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddEffector(BuoyancyEffector2D e) { if (!_effectors.Contains(e)) _effectors.Add(e); }
    internal void RemoveEffector(BuoyancyEffector2D e) => _effectors.Remove(e);

    private void ApplyEffectors()
    {
        if (_effectors.Count == 0) return;
        var gravity = _world.Gravity;
        for (int i = 0; i < _effectors.Count; i++)
        {
            var e = _effectors[i];
            // One walk up the surface object's parents for both its place and its turn.
            (e.surface ?? e.transform).GetWorldPlacement(out var at, out var turn);
            var up3 = Vector3.Transform(Vector3.UnitY, turn);
            var n = new AVector2(up3.X, up3.Y);
            float len = n.Length();
            if (len < 1e-6f) continue;
            n /= len;
            var s = e.surface is not null ? at : e.transform.TransformPoint(new Vector3(0f, e.surfaceLevel, 0f));
            float offset = n.X * s.X + n.Y * s.Y;
            _queryStamp++;
            var comps = e.gameObject.components;
            bool anyMarked = false;
            for (int k = 0; k < comps.Count; k++) if (comps[k] is Collider2D { usedByEffector: true, IsRegistered: true }) { anyMarked = true; break; }
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Collider2D c || !c.IsRegistered || (anyMarked && !c.usedByEffector)) continue;
                int mask = _settings.collidesWith[c.state.layer];
                var areas = c.state.fixtures;
                for (int f = 0; f < areas.Count; f++) BuoyInArea(e, areas[f], mask, ref n, offset, ref gravity);
            }
        }
    }

    /// <summary>
    /// Lifts the awake dynamic bodies whose solid shapes overlap the effector's area, each once per
    /// effector. The dynamic bodies are walked directly: the area usually spans the whole glass, where a
    /// tree query would also visit every bubble and wall only to drop them.
    /// </summary>
    private void BuoyInArea(BuoyancyEffector2D e, Fixture area, int mask, ref AVector2 normal, float offset, ref AVector2 gravity)
    {
        area.Body.GetTransform(out var xa);
        var areaShape = area.Shape;
        int areaChildren = areaShape.ChildCount;
        AABB areaBox = default;
        for (int i = 0; i < areaChildren; i++)
        {
            areaShape.ComputeAABB(out var b, ref xa, i);
            if (i == 0) areaBox = b; else areaBox.Combine(ref b);
        }
        var areaPolygon = areaShape.ShapeType == ShapeType.Polygon ? Unsafe.As<PolygonShape>(areaShape) : null;
        var faces = areaPolygon is not null ? new PolygonFaces(areaPolygon) : default;
        for (int r = 0; r < _dynamic.Count; r++)
        {
            var rec = _dynamic[r];
            var body = rec.body;
            if (!body.Awake || !body.Enabled || rec.queryStamp == _queryStamp) continue;
            body.GetTransform(out var xb);
            var fixtures = body.FixtureList;
            // Set where every change of the body's shapes ends (ApplyMass): then it is the only one.
            if (rec.soleCircle is { } sole)
            {
                Debug.Assert(fixtures.Count == 1 && fixtures[0] == sole && rec.soleCategories == (int)sole.CollisionCategories &&
                    rec.soleRadius == ((CircleShape)sole.Shape).Radius && rec.soleCentre == ((CircleShape)sole.Shape).Position);
                if ((mask & rec.soleCategories) == 0) continue;
                // The centre once, for the overlap and the submerged part alike.
                float radius = rec.soleRadius;
                var centre = ATransform.Multiply(rec.soleCentre, ref xb);
                if (areaPolygon is not null ? !faces.TouchesCircle(ref xa, radius, centre)
                    : !OverlapsArea(area, ref xa, ref areaBox, sole, ref xb)) continue;
                rec.queryStamp = _queryStamp;
                float a = SubmergedCircle(radius, centre, ref normal, offset, out var c);
                Lift(e, rec, 0f + a, AVector2.Zero + a * c, ref gravity);
                continue;
            }
            for (int k = 0; k < fixtures.Count; k++)
            {
                var f = fixtures[k];
                if ((mask & (int)f.CollisionCategories) == 0 || IsTrigger(f)) continue;
                if (OverlapsArea(area, ref xa, ref areaBox, f, ref xb))
                {
                    rec.queryStamp = _queryStamp;
                    Buoy(e, rec, f, ref xb, ref normal, offset, ref gravity);
                    break;
                }
            }
        }
    }

    private bool OverlapsArea(Fixture area, ref ATransform xa, ref AABB areaBox, Fixture f, ref ATransform xb)
    {
        var shape = f.Shape;
        // The usual case, a round topping in a fluid outlined by one convex piece, without the manifold.
        if (shape.ShapeType == ShapeType.Circle && area.Shape.ShapeType == ShapeType.Polygon)
        {
            var circle = Unsafe.As<CircleShape>(shape);
            return PolygonTouchesCircle(Unsafe.As<PolygonShape>(area.Shape), ref xa, circle.Radius, ATransform.Multiply(circle.Position, ref xb));
        }
        for (int j = 0; j < shape.ChildCount; j++)
        {
            shape.ComputeAABB(out var box, ref xb, j);
            if (!AABB.TestOverlap(ref areaBox, ref box)) continue;
            for (int i = 0; i < area.Shape.ChildCount; i++)
                if (Overlap(area.Shape, i, ref xa, shape, j, ref xb)) return true;
        }
        return false;
    }

    /// <summary>Lifts a body by the part of its solid shapes below the surface (<paramref name="solid"/> is one of them).</summary>
    private static void Buoy(BuoyancyEffector2D e, BodyRecord rec, Fixture solid, ref ATransform xf, ref AVector2 normal, float offset, ref AVector2 gravity)
    {
        var body = rec.body;
        float area = 0f;
        AVector2 centroid = AVector2.Zero;
        var fixtures = body.FixtureList;
        for (int k = 0; k < fixtures.Count; k++)
        {
            var f = fixtures[k];
            var shape = f.Shape;
            var type = shape.ShapeType;
            if ((type != ShapeType.Polygon && type != ShapeType.Circle) || (f != solid && IsTrigger(f))) continue;
            AVector2 c;
            float a;
            if (type == ShapeType.Circle)
            {
                var circle = Unsafe.As<CircleShape>(shape);
                a = SubmergedCircle(circle.Radius, ATransform.Multiply(circle.Position, ref xf), ref normal, offset, out c);
            }
            else a = shape.ComputeSubmergedArea(ref normal, offset, ref xf, out c);
            area += a;
            centroid += a * c;
        }
        Lift(e, rec, area, centroid, ref gravity);
    }

    /// <summary>The lift and drag on a body with this much of it below the surface (centroid summed weighted by area).</summary>
    private static void Lift(BuoyancyEffector2D e, BodyRecord rec, float area, AVector2 centroid, ref AVector2 gravity)
    {
        var body = rec.body;
        if (area < 1e-9f) return;
        centroid /= area;
        float share = rec.solidArea > 0f ? MathF.Min(1f, area / rec.solidArea) : 1f;
        // The lift and the drag act at the same point: one force, one turn about the centre of mass.
        var arm = centroid - body.WorldCenter;
        float w = body.AngularVelocity;
        var v = body.LinearVelocity + new AVector2(-w * arm.Y, w * arm.X);
        var force = gravity * (-e.density * area) + v * (-e.linearDrag * share * body.Mass);
        body.ApplyForce(ref force, ref centroid);
        body.ApplyTorque(-e.angularDrag * share * body.Inertia * w);
    }

    /// <summary>
    /// Whether the engine's polygon-circle manifold would have a point: the same tests in the same order
    /// (nearest face within the summed radii, then the vertex or face region), without filling a manifold.
    /// </summary>
    internal static bool PolygonTouchesCircle(PolygonShape polygon, ref ATransform xa, float circleRadius, AVector2 centre)
    {
        var faces = new PolygonFaces(polygon);
        return faces.TouchesCircle(ref xa, circleRadius, centre);
    }

    /// <summary><see cref="PolygonTouchesCircle"/> for a single circle: the faces one at a time.</summary>
    internal static bool PolygonTouchesOneCircle(PolygonShape polygon, ref ATransform xa, float circleRadius, AVector2 centre) =>
        PolygonFaces.Narrow(polygon, ATransform.Divide(centre, ref xa), polygon.Radius + circleRadius);

    /// <summary>
    /// A convex outline's faces side by side, one lane each, so that the separations of a point from all
    /// of them are found at once: for a fluid that every body in it is tested against, each step.
    /// </summary>
    private readonly struct PolygonFaces
    {
        private readonly PolygonShape _polygon;
        private readonly Vector256<float> _nx, _ny, _vx, _vy, _unused;
        private readonly bool _wide;

        public PolygonFaces(PolygonShape polygon)
        {
            _polygon = polygon;
            int count = polygon.Vertices.Count;
            _wide = Vector256.IsHardwareAccelerated && count <= Vector256<float>.Count && polygon.Normals.Count == count;
            if (!_wide) return;
            Span<float> nx = stackalloc float[8], ny = stackalloc float[8], vx = stackalloc float[8], vy = stackalloc float[8], unused = stackalloc float[8];
            for (int i = 0; i < 8; i++)
            {
                if (i < count)
                {
                    nx[i] = polygon.Normals[i].X; ny[i] = polygon.Normals[i].Y;
                    vx[i] = polygon.Vertices[i].X; vy[i] = polygon.Vertices[i].Y;
                }
                else unused[i] = -float.MaxValue; // lanes past the last face never separate
            }
            _nx = Vector256.Create<float>(nx); _ny = Vector256.Create<float>(ny);
            _vx = Vector256.Create<float>(vx); _vy = Vector256.Create<float>(vy);
            _unused = Vector256.Create<float>(unused);
        }

        public bool TouchesCircle(ref ATransform xa, float circleRadius, AVector2 centre)
        {
            var local = ATransform.Divide(centre, ref xa);
            float radius = _polygon.Radius + circleRadius;
            if (!_wide) return Narrow(_polygon, local, radius);
            // Lane by lane the very sums of the one-face-at-a-time test, so the answer is the same to the bit.
            var s = _nx * (Vector256.Create(local.X) - _vx) + _ny * (Vector256.Create(local.Y) - _vy);
            s = Vector256.ConditionalSelect(Vector256.Equals(_unused, Vector256<float>.Zero), s, _unused);
            if (Vector256.GreaterThanAny(s, Vector256.Create(radius))) return false;
            var m = Vector128.MaxNative(s.GetLower(), s.GetUpper());
            m = Vector128.MaxNative(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1)));
            m = Vector128.MaxNative(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
            float separation = m.ToScalar();
            if (separation < nkast.Aether.Physics2D.Settings.Epsilon) return true;
            return NearFace(_polygon, local, radius, separation);
        }

        /// <summary>The same test a face at a time, for outlines with more faces than lanes (and for one circle, where filling the lanes costs more than it saves).</summary>
        internal static bool Narrow(PolygonShape polygon, AVector2 local, float radius)
        {
            var vertices = CollectionsMarshal.AsSpan(polygon.Vertices);
            var normals = CollectionsMarshal.AsSpan(polygon.Normals);
            float separation = -float.MaxValue;
            for (int i = 0; i < vertices.Length; i++)
            {
                float s = Separation(normals[i], vertices[i], local);
                if (s > radius) return false;
                if (s > separation) separation = s;
            }
            if (separation < nkast.Aether.Physics2D.Settings.Epsilon) return true;
            return NearFace(polygon, local, radius, separation);
        }

        /// <summary>The centre is outside: within reach of the nearest face (the first one that far), or of one of its ends.</summary>
        private static bool NearFace(PolygonShape polygon, AVector2 local, float radius, float separation)
        {
            var vertices = CollectionsMarshal.AsSpan(polygon.Vertices);
            var normals = CollectionsMarshal.AsSpan(polygon.Normals);
            int count = vertices.Length, nearest = 0;
            while (nearest < count - 1 && Separation(normals[nearest], vertices[nearest], local) != separation) nearest++;
            var v1 = vertices[nearest];
            var v2 = vertices[nearest + 1 < count ? nearest + 1 : 0];
            float u1 = (local.X - v1.X) * (v2.X - v1.X) + (local.Y - v1.Y) * (v2.Y - v1.Y);
            float u2 = (local.X - v2.X) * (v1.X - v2.X) + (local.Y - v2.Y) * (v1.Y - v2.Y);
            if (u1 <= 0f) return DistanceSquared(local, v1) <= radius * radius;
            if (u2 <= 0f) return DistanceSquared(local, v2) <= radius * radius;
            float fx = 0.5f * (v1.X + v2.X), fy = 0.5f * (v1.Y + v2.Y);
            return (local.X - fx) * normals[nearest].X + (local.Y - fy) * normals[nearest].Y <= radius;
        }
    }

    private static float Separation(AVector2 normal, AVector2 vertex, AVector2 p) =>
        normal.X * (p.X - vertex.X) + normal.Y * (p.Y - vertex.Y);

    private static float DistanceSquared(AVector2 a, AVector2 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    /// <summary>The part of a circle below the surface, and its centre (the engine's own formula is off away from the midline).</summary>
    private static float SubmergedCircle(float r, AVector2 centre, ref AVector2 normal, float offset, out AVector2 centroid)
    {
        float d = normal.X * centre.X + normal.Y * centre.Y - offset; // height of the centre above the surface
        centroid = centre;
        if (d >= r) return 0f;
        if (d <= -r) return MathF.PI * r * r;
        float h2 = r * r - d * d;
        float area = r * r * MathF.Acos(d / r) - d * MathF.Sqrt(h2);
        if (area > 1e-12f) centroid = centre - normal * (2f / 3f * h2 * MathF.Sqrt(h2) / area);
        return area;
    }
}
