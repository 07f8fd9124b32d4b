using System.Numerics;

namespace Tiltini.Platform.Rendering;

/// <summary>
/// An orthographic camera. The picture is always 9:16; <see cref="orthographicSize"/> is half its height in
/// world units. The main camera is the one tagged "MainCamera", else the first live camera.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = CanvasSpace.OrthographicSize;
    public Color backgroundColor = new(0.1f, 0.1f, 0.14f);
    public bool orthographic = true;

    // The main camera found last, kept per running game.
    private static readonly PerRuntime<Camera?> MainSlot = new();

    public static Camera? main
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return null;
            var cached = MainSlot[rt];
            if (cached.IsAlive() && cached!.isActiveAndEnabled) return cached;
            MainSlot[rt] = null;
            var tagged = rt.Scenes.FindObject(static go => go.tag == "MainCamera" && go.GetComponent<Camera>() is { enabled: true });
            return MainSlot[rt] = tagged?.GetComponent<Camera>() ?? SceneEntity.FindObjectOfType<Camera>();
        }
    }

    public float aspect => CanvasSpace.Width / CanvasSpace.Height;

    /// <summary>Picture pixels per world unit in canvas pixels (192 at size 5).</summary>
    public float canvasPixelsPerUnit => CanvasSpace.Height / 2f / orthographicSize;

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var p = transform.position;
        return new Vector3(p.X + (v.X - 0.5f) * 2f * orthographicSize * aspect, p.Y + (v.Y - 0.5f) * 2f * orthographicSize, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 w)
    {
        var p = transform.position;
        return new Vector3((w.X - p.X) / (2f * orthographicSize * aspect) + 0.5f, (w.Y - p.Y) / (2f * orthographicSize) + 0.5f, w.Z - p.Z);
    }

    /// <summary>From picture pixels (<see cref="Screen"/> size, origin bottom-left) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s) =>
        ViewportToWorldPoint(new Vector3(s.X / Screen.width, s.Y / Screen.height, s.Z));

    public Vector3 WorldToScreenPoint(Vector3 w)
    {
        var v = WorldToViewportPoint(w);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 halfExtent => new(orthographicSize * aspect, orthographicSize);

    /// <summary>
    /// Whether a world rectangle overlaps this camera's view. A turned camera (a shake rolls it a little)
    /// sees the rectangle's corners turned the other way.
    /// </summary>
    public bool Sees(Rect world)
    {
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var half = halfExtent;
        if (angle == 0f)
            return world.xMax >= p.X - half.X && world.xMin <= p.X + half.X && world.yMax >= p.Y - half.Y && world.yMin <= p.Y + half.Y;
        float cos = MathF.Cos(-angle), sin = MathF.Sin(-angle);
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        Corner(world.xMin, world.yMin); Corner(world.xMin, world.yMax); Corner(world.xMax, world.yMax); Corner(world.xMax, world.yMin);
        return hi.X >= -half.X && lo.X <= half.X && hi.Y >= -half.Y && lo.Y <= half.Y;

        void Corner(float x, float y)
        {
            float dx = x - p.X, dy = y - p.Y;
            var c = new Vector2(dx * cos - dy * sin, dx * sin + dy * cos);
            lo = Vector2.Min(lo, c); hi = Vector2.Max(hi, c);
        }
    }

    /// <summary>World point to canvas pixels (1080 x 1920).</summary>
    public Vector2 WorldToCanvas(Vector3 w)
    {
        var v = WorldToViewportPoint(w);
        return new Vector2(v.X * CanvasSpace.Width, v.Y * CanvasSpace.Height);
    }
}

/// <summary>The size of the drawn picture in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => (int)(Runtime.CurrentOrNull?.Platform.ScreenSize.X ?? CanvasSpace.Width);
    public static int height => (int)(Runtime.CurrentOrNull?.Platform.ScreenSize.Y ?? CanvasSpace.Height);
}
