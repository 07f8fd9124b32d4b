using System.Numerics;

namespace Tiltini.Drink;

// What happens to the toppings in the glass when the player chooses another glass.
public sealed partial class ToppingKeeper
{
    /// <summary>The glass the toppings were last kept in: a different one means the player has just changed it.</summary>
    private GlassShape? _keptIn;
    private readonly List<(Vector2 at, float r)> _taken = new();
    private readonly List<(ToppingFlight flight, Vector3 at)> _toMove = new();

    /// <summary>
    /// Called before the physics or the keeping sees a new glass. The new walls stand where they stand, so a
    /// topping that lay in the old glass may now sit inside a wall or below the new floor, where the physics
    /// would squeeze it out of the glass, and one falling in beside the old opening may now be inside a wall.
    /// Each such topping moves to the nearest free place in the new glass or over its opening, from its own
    /// height upwards (a smaller glass fills from the floor and heaps over its opening); the others stay
    /// where they are. One falling away beside the old glass but inside the new one is caught by it.
    /// </summary>
    private void FollowGlass()
    {
        var shape = glass?.shape;
        if (ReferenceEquals(shape, _keptIn)) return;
        bool changed = _keptIn is not null;
        _keptIn = shape;
        if (!changed || shape is null || anchor is null || glass?.maskRect is not { } space) return;
        float k = 1f / MathF.Max(1e-6f, space.lossyScale.X); // glass units (canvas pixels) per world unit
        _taken.Clear();
        _toMove.Clear();
        for (int i = 0; i < anchor.childCount; i++)
        {
            var t = anchor.GetChild(i);
            if (!t.gameObject.activeSelf || t.gameObject.GetComponent<ToppingFlight>() is not { } flight) continue;
            var at = space.InverseTransformPoint(t.position);
            var p = new Vector2(at.X, at.Y);
            float r = flight.radius * k;
            if (flight.spilled)
            {
                // Falling away beside the old glass, but inside the new one: it would fall through its floor.
                if (!shape.Contains(p)) continue;
                flight.Unspill();
            }
            if (!(shape.FitSpan(p.Y, r, out float left, out float right) && p.X >= left && p.X <= right))
                _toMove.Add((flight, at));
            else _taken.Add((p, r));
        }
        // Bottom first, so that those from the bottom of a deep glass fill the bottom of a shallow one.
        _toMove.Sort(static (a, b) => a.at.Y.CompareTo(b.at.Y));
        float top = TopOfScreen(space);
        foreach (var (flight, at) in _toMove)
        {
            float r = flight.radius * k;
            var spot = FreePlace(shape, new Vector2(at.X, at.Y), r, top);
            _taken.Add((spot, r));
            flight.transform.position = space.TransformPoint(new Vector3(spot, at.Z));
            flight.entered = true;
            flight.falling = false;
            flight.lastHeight = float.NaN;
            if (flight.body is { } rb) { rb.velocity = Vector2.Zero; rb.angularVelocity = 0f; }
        }
        _toMove.Clear();
        PassTheNewTopBound(space);
    }

    /// <summary>
    /// The top bound has moved with the glass. A topping counts its passages through the bound (the second
    /// one, on its way out, sends it back to the pool), so the bound arriving on a topping in the glass must
    /// not count as one: what lies below the new bound has passed it, what lies above it or in it has not.
    /// One the bound lands on meets it at once and so passes it, as one falling in would.
    /// </summary>
    private void PassTheNewTopBound(Transform space)
    {
        if (anchor is null || glass?.boundTop is not { } bound || bound.transform.parent != space) return;
        float below = bound.transform.localPosition.Y + bound.offset.Y - bound.size.Y * 0.5f * bound.transform.localScale.Y;
        float k = 1f / MathF.Max(1e-6f, space.lossyScale.X);
        for (int i = 0; i < anchor.childCount; i++)
        {
            var t = anchor.GetChild(i);
            if (!t.gameObject.activeSelf || t.gameObject.GetComponent<ToppingFlight>() is not { spilled: false, item: { } item } flight) continue;
            item.isInit = space.InverseTransformPoint(t.position).Y + flight.radius * k < below;
        }
    }

    /// <summary>
    /// The free place for a topping of radius <paramref name="r"/> nearest to <paramref name="from"/> at the
    /// lowest height from there up (or from the floor, when it lay below it) where one is free of the walls
    /// and of the toppings already placed; when the glass is full to <paramref name="top"/>, the place over
    /// the middle of the opening there.
    /// </summary>
    private Vector2 FreePlace(GlassShape shape, Vector2 from, float r, float top)
    {
        float step = MathF.Max(1f, r * 0.5f);
        // One dropped a moment ago may be higher still: its own row is tried all the same.
        float y = MathF.Min(MathF.Max(from.Y, shape.floorY + r + 1f), top - r);
        for (; y <= top - r; y += step)
        {
            if (!shape.FitSpan(y, r, out float left, out float right)) continue;
            float x0 = Math.Clamp(from.X, left, right);
            // Out from the nearest x to both sides, until both ends of the row are passed.
            for (float d = 0f; x0 - d >= left || x0 + d <= right; d += step)
            {
                if (x0 + d <= right && IsFree(new Vector2(x0 + d, y), r)) return new Vector2(x0 + d, y);
                if (d > 0f && x0 - d >= left && IsFree(new Vector2(x0 - d, y), r)) return new Vector2(x0 - d, y);
            }
        }
        return new Vector2(0f, MathF.Min(top - r, MathF.Max(shape.rimY + r, from.Y)));
    }

    private bool IsFree(Vector2 p, float r)
    {
        foreach (var (at, ro) in _taken)
        {
            // A sliver of overlap is fine: the physics parts two such toppings without a kick.
            float reach = (r + ro) * 0.95f;
            if (Vector2.DistanceSquared(at, p) < reach * reach) return false;
        }
        return true;
    }

    /// <summary>The top of the screen in the glass's units: a topping placed higher would count as gone off it.</summary>
    private static float TopOfScreen(Transform space)
    {
        var cam = Camera.main;
        float topY = (cam?.transform.position.Y ?? 0f) + (cam?.orthographicSize ?? CanvasSpace.OrthographicSize);
        return space.InverseTransformPoint(new Vector3(space.position.X, topY, space.position.Z)).Y - 1f;
    }
}
