using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Marks a scene whose arrow keys tilt the phone (the drink): there they do not move the focus, and Tab
/// moves it from control to control instead. "Submit" with no focus shown presses nothing there: the
/// gamepad's A shakes the phone then, and must not also press a control the player never chose.
/// </summary>
public sealed class ArrowsTilt : Component
{
    /// <summary>Whether a "Submit" now would press no control: the scene tilts with the arrows and no focus shows.</summary>
    public static bool SubmitFree(Runtime rt) =>
        FocusNavigation.For(rt).focused is null && FindObjectOfType<ArrowsTilt>() is not null;
}

/// <summary>
/// Marks a scene where "Submit" with no focus shown is a tap on the play field (the knife throws on A), so
/// it does not bring up the focus there; the arrows still do.
/// </summary>
public sealed class SubmitTapsField : Component
{
    /// <summary>Whether this frame's "Submit" is a tap on the play field: the scene says so and no focus shows.</summary>
    public static bool Now(Runtime rt) =>
        rt.Input.GetKeyDown(FocusNavigation.Submit) && FocusNavigation.For(rt) is { focused: null, tookSubmit: false } && FindObjectOfType<SubmitTapsField>() is not null;
}

/// <summary>
/// Play without a mouse: a visible focus moves between the controls that a tap could reach now, with the
/// arrow keys or the d-pad ("Up", "Down", "Left", "Right" keys of the input), or Tab to the next one in
/// reading order; "Submit" (Enter, the gamepad's A) presses the focused control exactly as a tap on it does.
/// The focus shows from the first such key and hides again when the pointer is used. A control in a scroll
/// list is scrolled into view. Runs before the frame's updates, after the pointer's events.
/// </summary>
public sealed class FocusNavigation
{
    public const string Up = "Up", Down = "Down", Left = "Left", Right = "Right", Next = "Tab", Submit = "Submit";
    public const string FrameName = "FocusFrame";
    public const int FrameOrder = 31500;
    /// <summary>How far the frame stands out around the focused control, in canvas pixels.</summary>
    public const float FramePad = 14f;

    private readonly Runtime _rt;
    private Selectable? _focus;
    private Image? _frame;
    private readonly List<(Selectable s, Vector2 centre)> _candidates = new();

    private FocusNavigation(Runtime rt)
    {
        _rt = rt;
        rt.PreUpdate += Tick;
    }

    public static FocusNavigation For(Runtime rt)
    {
        var n = rt.GetService<FocusNavigation>();
        if (n is not null) return n;
        n = new FocusNavigation(rt);
        rt.SetService(n);
        return n;
    }

    /// <summary>The focused control while the focus shows; null otherwise.</summary>
    public Selectable? focused => shown && Reachable(_focus) ? _focus : null;
    public bool shown { get; private set; }

    private int _submitFrame = -1;
    /// <summary>Whether this frame's "Submit" pressed a control (so it is nobody else's).</summary>
    public bool tookSubmit => _submitFrame == _rt.Clock.frameCount;

    private void Tick()
    {
        var input = _rt.Input;
        if (input.pointerDown) { Hide(); return; }
        bool arrowsTilt = SceneEntity.FindObjectOfType<ArrowsTilt>() is not null;
        Vector2? dir = null;
        if (!arrowsTilt)
        {
            if (input.GetKeyDown(Up)) dir = Vector2.UnitY;
            else if (input.GetKeyDown(Down)) dir = -Vector2.UnitY;
            else if (input.GetKeyDown(Left)) dir = -Vector2.UnitX;
            else if (input.GetKeyDown(Right)) dir = Vector2.UnitX;
        }
        bool next = input.GetKeyDown(Next), submit = input.GetKeyDown(Submit);
        if (dir is null && !next && !submit)
        {
            if (shown) Place();
            return;
        }
        Collect();
        if (_candidates.Count == 0) { Hide(); return; }
        if (submit && dir is null && !next && !shown && (arrowsTilt || SceneEntity.FindObjectOfType<SubmitTapsField>() is not null)) return;
        if (!shown || !Reachable(_focus))
        {
            // The first key shows the focus where reading starts (the top left); it does not move it yet.
            _focus = First();
            shown = true;
            if (!submit) { Place(); return; }
        }
        if (submit && _focus is not null)
        {
            _submitFrame = _rt.Clock.frameCount;
            EventSystem.For(_rt).TapObject(_focus.gameObject);
            if (shown) Place();
            return;
        }
        _focus = next ? After(_focus!) : Toward(_focus!, dir!.Value) ?? _focus;
        ScrollIntoView(_focus!);
        Place();
    }

    /// <summary>Moves the focus to this control and shows it (a screen that opens a panel may call it).</summary>
    public void Focus(Selectable s)
    {
        _focus = s;
        shown = true;
        Place();
    }

    private void Hide()
    {
        shown = false;
        if (_frame.IsAlive()) _frame!.gameObject.SetActive(false);
    }

    /// <summary>The controls a tap could reach now: live, interactable, in groups that take touches, and on top at their middle.</summary>
    private void Collect()
    {
        _candidates.Clear();
        var es = EventSystem.For(_rt);
        foreach (var s in SceneEntity.FindObjectsOfType<Selectable>())
        {
            if (!Reachable(s, es, out var centre)) continue;
            _candidates.Add((s, centre));
        }
    }

    private bool Reachable(Selectable? s) => s.IsAlive() && Reachable(s!, EventSystem.For(_rt), out _);

    private static bool Reachable(Selectable s, EventSystem es, out Vector2 centre)
    {
        centre = default;
        if (!s.isActiveAndEnabled || !s.interactable || !UIRaycaster.GroupsAllow(s.transform) || s.transform is not RectTransform rt) return false;
        centre = Centre(rt);
        if (HitsWithin(es, centre, s.transform)) return true;
        // A cell scrolled out of its list's view counts while the list itself is on top: moving to it scrolls it in.
        return s.GetComponentInParent<ScrollRect>() is { viewport: { } view } scroll && HitsWithin(es, Centre(view), scroll.transform);
    }

    /// <summary>Whether the topmost touchable thing at a point is <paramref name="within"/> or inside it.</summary>
    private static bool HitsWithin(EventSystem es, Vector2 point, Transform within)
    {
        for (var t = es.Raycast(point)?.transform; t is not null; t = t.parent)
            if (t == within) return true;
        return false;
    }

    private static Vector2 Centre(RectTransform r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return CanvasSpace.WorldToCanvas((c[0] + c[2]) * 0.5f);
    }

    /// <summary>Reading order: top to bottom by rows, left to right within a row.</summary>
    private static int Reading((Selectable s, Vector2 centre) a, (Selectable s, Vector2 centre) b)
    {
        float dy = b.centre.Y - a.centre.Y;
        if (MathF.Abs(dy) > 40f) return dy > 0 ? 1 : -1;
        return a.centre.X.CompareTo(b.centre.X);
    }

    private Selectable First()
    {
        _candidates.Sort(Reading);
        return _candidates[0].s;
    }

    private Selectable After(Selectable from)
    {
        _candidates.Sort(Reading);
        int i = _candidates.FindIndex(c => c.s == from);
        return _candidates[(i + 1) % _candidates.Count].s;
    }

    /// <summary>The nearest control in that direction, favouring those straight ahead over those off to a side.</summary>
    private Selectable? Toward(Selectable from, Vector2 dir)
    {
        var origin = Centre((RectTransform)from.transform);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var (s, c) in _candidates)
        {
            if (s == from) continue;
            var d = c - origin;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (aside > ahead * 3f) continue; // well off to a side is not "that way"
            float score = ahead + 2.5f * aside;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>Scrolls the list holding the control, if any, so that the control is wholly in view.</summary>
    private static void ScrollIntoView(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        if (scroll?.content is not { } content || scroll.viewport is not { } viewport) return;
        Bounds((RectTransform)s.transform, out var lo, out var hi);
        Bounds(viewport, out var vlo, out var vhi);
        var move = Vector2.Zero;
        if (scroll.vertical)
        {
            if (hi.Y > vhi.Y) move.Y = vhi.Y - hi.Y;
            else if (lo.Y < vlo.Y) move.Y = vlo.Y - lo.Y;
        }
        if (scroll.horizontal)
        {
            if (hi.X > vhi.X) move.X = vhi.X - hi.X;
            else if (lo.X < vlo.X) move.X = vlo.X - lo.X;
        }
        if (move == Vector2.Zero) return;
        scroll.velocity = Vector2.Zero;
        content.anchoredPosition += move;
    }

    private static void Bounds(RectTransform r, out Vector2 lo, out Vector2 hi)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        lo = new Vector2(float.MaxValue); hi = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var p = CanvasSpace.WorldToCanvas(w);
            lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p);
        }
    }

    /// <summary>Puts the frame around the focused control (made in the scene on first use).</summary>
    private void Place()
    {
        if (!shown || !_focus.IsAlive() || _focus!.transform is not RectTransform target) { Hide(); return; }
        if (!_frame.IsAlive())
        {
            var canvas = UIFactory.Canvas("FocusCanvas", FrameOrder);
            canvas.gameObject.AddComponent<Rendering.LeftOutOfPhotos>();
            var img = UIFactory.Image(canvas.transform, FrameName, Rendering.Sprites.Get("selected_frame"), Vector2.Zero, new Vector2(100, 100), new Color(1f, 0.85f, 0.25f));
            img.raycastTarget = false;
            img.type = Image.Type.Sliced;
            _frame = img;
        }
        Bounds(target, out var lo, out var hi);
        _frame!.gameObject.SetActive(true);
        var r = _frame.rectTransform;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.anchoredPosition = (lo + hi) * 0.5f - new Vector2(CanvasSpace.Width / 2f, CanvasSpace.Height / 2f);
        r.sizeDelta = hi - lo + new Vector2(FramePad * 2f);
    }
}
