using System.Numerics;

namespace Tiltini.Tests.UI;

/// <summary>A headless game with one canvas, and helpers to tap at canvas points.</summary>
internal sealed class UITestScene : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.transform;

    public UITestScene()
    {
        Canvas = UIFactory.Canvas();
    }

    public void Step(int frames = 1) => Host.Steps(frames);

    public void Tap(Vector2 at)
    {
        Host.Input.PressPointer(at);
        Step();
        Host.Input.ReleasePointer(at);
        Step();
    }

    /// <summary>The rectangle of an element in canvas pixels, from its world corners.</summary>
    public static Rect CanvasRect(RectTransform r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        var a = CanvasSpace.WorldToCanvas(c[0]);
        var b = CanvasSpace.WorldToCanvas(c[2]);
        return Rect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    public static Vector2 Centre(RectTransform r) => CanvasRect(r).center;

    public void Dispose() => Host.Dispose();
}
