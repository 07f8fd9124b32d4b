using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>Something drawn in the world: a sprite or a particle emitter, ordered by <see cref="sortingOrder"/>.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;

    /// <summary>The world rectangle that holds everything this renderer draws now; false when it draws nothing.</summary>
    public abstract bool TryGetBounds(out Rect bounds);

    /// <summary>
    /// Whether any of what this renderer draws lies in the main camera's view: switched on, drawing
    /// something, and overlapping the picture. False without a main camera.
    /// </summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || !TryGetBounds(out var b)) return false;
            var cam = Camera.main;
            return cam is not null && cam.Sees(b);
        }
    }

    /// <summary>The bounds of a w x h rectangle with its pivot at the transform, turned and scaled by it.</summary>
    internal static Rect TransformedBounds(Transform t, float x0, float y0, float x1, float y1)
    {
        var pos = t.position;
        var scale = t.lossyScale;
        var q = t.rotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        Corner(x0, y0); Corner(x0, y1); Corner(x1, y1); Corner(x1, y0);
        return Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);

        void Corner(float lx, float ly)
        {
            float sx = lx * scale.X, sy = ly * scale.Y;
            var p = new Vector2(pos.X + sx * cos - sy * sin, pos.Y + sx * sin + sy * cos);
            lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
        }
    }
}
