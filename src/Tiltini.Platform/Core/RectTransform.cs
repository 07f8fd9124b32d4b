using System.Numerics;

namespace Tiltini.Platform.Core;

/// <summary>An axis-aligned rectangle in a parent's space.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public static Rect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}

/// <summary>
/// A UI rectangle: anchors (fractions of the parent's rectangle, y up), a pivot, a position of the
/// pivot relative to the anchors, and a size beyond the anchored span. Its local position follows
/// from these, so UI and world objects share one transform chain.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private float _z;

    internal RectTransform(GameObject owner) : base(owner) { }

    /// <summary>Set by the canvas: a root rectangle of a fixed size.</summary>
    internal Vector2? fixedSize
    {
        get => _fixedSize;
        set { _fixedSize = value; Changed(); }
    }
    private Vector2? _fixedSize;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    private Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in this transform's own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Actual width and height.</summary>
    public Vector2 size
    {
        get
        {
            if (fixedSize is { } f) return f;
            var pr = ParentRect;
            return new Vector2(pr.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X,
                               pr.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            if (fixedSize is not null) return _localPosition;
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            if (fixedSize is not null) { base.localPosition = value; return; }
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
            Changed();
        }
    }

    /// <summary>Width along x (setting it keeps the anchors and changes the size delta).</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var pr = ParentRect;
        if (horizontal) sizeDelta = new Vector2(value - pr.width * (_anchorMax.X - _anchorMin.X), _sizeDelta.Y);
        else sizeDelta = new Vector2(_sizeDelta.X, value - pr.height * (_anchorMax.Y - _anchorMin.Y));
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        Changed();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>Whether a world point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
