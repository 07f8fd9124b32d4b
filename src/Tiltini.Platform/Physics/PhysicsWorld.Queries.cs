/*
 * Answers ray and point queries against the engine world, filtered by a layer mask. The engine
 * reports fixtures to callbacks made once in the constructor, so inputs and results pass through
 * shared fields that each query sets before it starts. Queries therefore must not overlap on one
 * world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tiltini.Platform.Physics;

public sealed partial class PhysicsWorld
{
    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        float len = direction.Length();
        if (len < 1e-9f) return default;
        var dir = direction / len;
        // An infinite length times a zero direction component would give NaN end points, so it
        // becomes 10000 units.
        float d = float.IsPositiveInfinity(distance) ? 1e4f : distance;
        var p1 = new AVector2(origin.X, origin.Y);
        var p2 = new AVector2(origin.X + dir.X * d, origin.Y + dir.Y * d);
        _rayHit = default;
        _queryMask = layerMask;
        _queryPoint = p1;
        _rayDistance = d;
        if (d > 0f) _world.RayCast(_rayCallback, p1, p2);
        // Like the usual engines, a ray that starts inside a shape hits it at once.
        var inside = OverlapPoint(origin, layerMask);
        if (inside is not null) return new RaycastHit2D { collider = inside, point = origin, normal = -dir, distance = 0f, fraction = 0f };
        return _rayHit;
    }

    private float _rayDistance;

    private float RayCallback(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // Returning -1 skips this fixture and leaves the ray's length alone; layer 3 passes only
        // if the mask has bit 8.
        if (f.Tag is not Collider2D c || (_queryMask & (1 << c.state.layer)) == 0) return -1f;
        _rayHit = new RaycastHit2D
        {
            collider = c,
            point = new Vector2(point.X, point.Y),
            normal = new Vector2(normal.X, normal.Y),
            fraction = fraction,
            distance = fraction * _rayDistance,
        };
        // Clips the ray here, so later reports are nearer and the last one stored is the closest.
        return fraction;
    }

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        _pointHit = null;
        _queryMask = layerMask;
        _queryPoint = new AVector2(point.X, point.Y);
        // The tiny box only gathers candidates; PointQuery tests the exact point.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        _world.QueryAABB(_pointQuery, ref box);
        return _pointHit;
    }

    private bool PointQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || (_queryMask & (1 << c.state.layer)) == 0) return true;
        if (!f.TestPoint(ref _queryPoint)) return true;
        _pointHit = c;
        // False ends the search, so among overlapping colliders the first reported wins.
        return false;
    }
}
