using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// A scrolling list: its content moves under the viewport by dragging (with inertia after release) and by
/// the mouse wheel, and is held inside its bounds (a drag past an end stretches, then springs back).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Canvas pixels per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    public UIEvent<Vector2> onValueChanged = new();

    [NotCopied] private Vector2 _velocity;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _dragStartPointer, _dragStartContent;
    [NotCopied] private Vector2 _lastPos;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content may move: its anchored position range along each axis.</summary>
    private void Bounds(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (content is null) return;
        var view = View.rect;
        // Content corners in the viewport's space, at the current position.
        var c = ContentRectInView();
        var pos = content.anchoredPosition;
        // Offsets that bring the content's edges to the view's edges.
        float left = view.xMin - c.xMin, right = view.xMax - c.xMax;
        float bottom = view.yMin - c.yMin, top = view.yMax - c.yMax;
        // Content wider than the view can move between aligning right and left edges; narrower stays aligned to the top-left.
        float minX = c.width > view.width ? right : left, maxX = c.width > view.width ? left : left;
        float minY = c.height > view.height ? top : top, maxY = c.height > view.height ? bottom : top;
        min = pos + new Vector2(minX, minY);
        max = pos + new Vector2(maxX, maxY);
    }

    private Rect ContentRectInView()
    {
        var cr = content!.rect;
        var view = View;
        var a = view.InverseTransformPoint(content.TransformPoint(new Vector3(cr.xMin, cr.yMin, 0)));
        var b = view.InverseTransformPoint(content.TransformPoint(new Vector3(cr.xMax, cr.yMax, 0)));
        return Rect.MinMax(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    /// <summary>0 at the bottom, 1 at the top (as scroll bars show it).</summary>
    public float verticalNormalizedPosition
    {
        get { Bounds(out var mn, out var mx); return mx.Y == mn.Y ? 1f : (content!.anchoredPosition.Y - mx.Y) / (mn.Y - mx.Y); }
        set
        {
            if (content is null) return;
            Bounds(out var mn, out var mx);
            content.anchoredPosition = content.anchoredPosition with { Y = mx.Y + (mn.Y - mx.Y) * Math.Clamp(value, 0f, 1f) };
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalNormalizedPosition
    {
        get { Bounds(out var mn, out var mx); return mx.X == mn.X ? 0f : (content!.anchoredPosition.X - mx.X) / (mn.X - mx.X); }
        set
        {
            if (content is null) return;
            Bounds(out var mn, out var mx);
            content.anchoredPosition = content.anchoredPosition with { X = mx.X + (mn.X - mx.X) * Math.Clamp(value, 0f, 1f) };
            _velocity = Vector2.Zero;
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private Vector2 Mask(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        var l = View.InverseTransformPoint(CanvasSpace.CanvasToWorld(canvasPoint));
        return new Vector2(l.X, l.Y);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        // From the press, not from where the drag was recognised, so the content does not lag the finger.
        _dragStartPointer = ToLocal(e.pressPosition);
        _dragStartContent = content.anchoredPosition;
        _lastPos = _dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null) return;
        var target = _dragStartContent + Mask(ToLocal(e.position) - _dragStartPointer);
        Bounds(out var mn, out var mx);
        var clamped = Vector2.Clamp(target, Vector2.Min(mn, mx), Vector2.Max(mn, mx));
        if (movementType == MovementType.Clamped) target = clamped;
        else if (movementType == MovementType.Elastic)
        {
            // Past an end the content follows ever more reluctantly.
            var view = View.rect.size;
            target = clamped + new Vector2(Rubber(target.X - clamped.X, view.X), Rubber(target.Y - clamped.Y, view.Y));
        }
        SetPosition(target);
    }

    private static float Rubber(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content is null) return;
        var d = e.scrollDelta;
        // The wheel scrolls the one axis a list has; a vertical list moves down when the wheel turns towards the player.
        var step = vertical && !horizontal ? new Vector2(0, -d.Y) : horizontal && !vertical ? new Vector2(d.Y != 0 ? -d.Y : d.X, 0) : new Vector2(d.X, -d.Y);
        var target = content.anchoredPosition + Mask(step * scrollSensitivity);
        Bounds(out var mn, out var mx);
        if (movementType != MovementType.Unrestricted) target = Vector2.Clamp(target, Vector2.Min(mn, mx), Vector2.Max(mn, mx));
        _velocity = Vector2.Zero;
        SetPosition(target);
    }

    private void SetPosition(Vector2 p)
    {
        if (content is null || p == content.anchoredPosition) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(p);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = content.anchoredPosition;
        if (_dragging)
        {
            // Velocity follows the drag, smoothed, for the fling at release.
            var v = (pos - _lastPos) / dt;
            _velocity = Vector2.Lerp(_velocity, v, Math.Min(1f, dt * 10f));
            _lastPos = pos;
            return;
        }
        Bounds(out var mn, out var mx);
        var lo = Vector2.Min(mn, mx); var hi = Vector2.Max(mn, mx);
        var clamped = Vector2.Clamp(pos, lo, hi);
        var next = pos;
        if (movementType != MovementType.Unrestricted && clamped != pos)
        {
            if (movementType == MovementType.Clamped) { next = clamped; _velocity = Vector2.Zero; }
            else
            {
                // Spring back to the end within about the elasticity time.
                float k = 1f - MathF.Exp(-dt / Math.Max(0.01f, elasticity) * 2.5f);
                next = Vector2.Lerp(pos, clamped, k);
                if (Vector2.Distance(next, clamped) < 0.5f) next = clamped;
                _velocity = Vector2.Zero;
            }
        }
        else if (inertia && _velocity != Vector2.Zero)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            next = pos + Mask(_velocity) * dt;
            if (movementType == MovementType.Clamped) next = Vector2.Clamp(next, lo, hi);
        }
        else _velocity = Vector2.Zero;
        _lastPos = next;
        SetPosition(next);
    }
}
