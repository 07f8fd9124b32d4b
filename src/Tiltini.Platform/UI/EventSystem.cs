using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI. Each frame, before the updates, it finds the topmost touchable
/// graphic under the pointer (front to back: the reverse of drawing order) whose panel groups take touches,
/// and sends press, release, click, drag and scroll to the nearest handler at or above it. It is also the
/// runtime's <see cref="ITapTarget"/>, so scripted taps on objects are hit-tested as a finger would be.
/// Each press has one owner, fixed when it goes down (see the presses part).
/// </summary>
public sealed partial class EventSystem : ITapTarget
{
    /// <summary>Canvas pixels the pointer must move before a press becomes a drag.</summary>
    public float dragThreshold = 12f;

    private readonly Runtime _rt;
    private readonly PointerEventData _data = new();
    private readonly UIRaycaster _raycaster = new();
    private GameObject? _selected;
    private Graphic? _hover;
    private Vector2 _lastPointer;

    private EventSystem(Runtime rt)
    {
        _rt = rt;
        rt.PreUpdate += Process;
        rt.Scenes.sceneLoaded += _ => SceneChanged();
        rt.SetService<ITapTarget>(this);
    }

    /// <summary>The event system of <paramref name="rt"/>, created on first use.</summary>
    public static EventSystem For(Runtime rt)
    {
        var es = rt.GetService<EventSystem>();
        if (es is not null) return es;
        es = new EventSystem(rt);
        rt.SetService(es);
        return es;
    }

    public static EventSystem? current => Runtime.CurrentOrNull is { } rt ? For(rt) : null;

    /// <summary>The selected control (the one last pressed, or the focused input field), if still live.</summary>
    public GameObject? currentSelectedGameObject => _selected.IsAlive() && _selected!.activeInHierarchy ? _selected : null;

    /// <summary>Whether the pointer is over a touchable UI element.</summary>
    public bool IsPointerOverGameObject() => _hover.IsAlive();

    /// <summary>The touchable graphic under the pointer at the last hit test.</summary>
    public Graphic? hovered => _hover.IsAlive() ? _hover : null;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old.IsAlive()) Send<IDeselectHandler>(old!, static (h, _) => h.OnDeselect());
    }

    /// <summary>The topmost touchable graphic at a canvas point.</summary>
    public Graphic? Raycast(Vector2 canvasPoint) => _raycaster.Raycast(_rt, canvasPoint);

    private void Process()
    {
        var input = _rt.Input;
        var pos = input.pointerPosition;
        _raycaster.LayoutAll(_rt);
        WatchOverlays();
        RouteBack(input);
        _hover = Raycast(pos);
        var delta = pos - _lastPointer;
        _lastPointer = pos;
        _data.position = pos;
        _data.delta = delta;
        _data.used = false;

        if (input.pointerDown)
        {
            if (IsSecondClick(pos)) DropPress(pos);
            else { PointerDown(pos); TakeOwnership(); }
        }

        if (input.pointerHeld && !input.pointerDown) PointerMove(pos);

        // Noted first: the release's click may close an overlay or change the scene at once.
        if (input.pointerUp) { NoteRelease(pos); PointerUp(); }

        if (input.scrollDelta != 0f && _hover.IsAlive())
        {
            _data.scrollDelta = new Vector2(0, input.scrollDelta);
            Bubble<IScrollHandler>(_hover!.gameObject, static (h, d) => h.OnScroll(d));
            _data.scrollDelta = Vector2.Zero;
        }
    }

    private void PointerDown(Vector2 pos)
    {
        _data.pressPosition = pos;
        _data.dragging = false;
        _data.eligibleForClick = true;
        var hit = _hover?.gameObject;
        GameObject? press = null, drag = null;
        if (hit is not null)
        {
            press = Bubble<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
            // A control without its own press handler still counts as pressed for its click.
            press ??= FindHandler<IPointerClickHandler>(hit);
            drag = FindHandler<IDragHandler>(hit);
        }
        _data.pointerPress = press;
        _data.pointerDrag = drag;
        _data.pointerEnter = hit;
        var selectable = press is not null ? FindHandler<Selectable>(press) : null;
        // A control that did not react when the press began (its popup still waking up) takes neither the
        // press nor its release: a finger that was already on its way down meant something else.
        if (selectable is not null && !ReactsNow(selectable)) _data.eligibleForClick = false;
        SetSelectedGameObject(selectable);
    }

    private void PointerMove(Vector2 pos)
    {
        if (_data.pointerDrag is null || !_data.pointerDrag.activeInHierarchy) return;
        if (!_data.dragging)
        {
            if (Vector2.Distance(pos, _data.pressPosition) < dragThreshold) return;
            _data.dragging = true;
            Send<IBeginDragHandler>(_data.pointerDrag, static (h, d) => h.OnBeginDrag(d));
            // A drag that belongs to something else (a list under a button) takes the press away from the button.
            if (_data.pointerPress is not null && _data.pointerPress != _data.pointerDrag)
            {
                Send<IPointerUpHandler>(_data.pointerPress, static (h, d) => h.OnPointerUp(d));
                _data.pointerPress = null;
                _data.eligibleForClick = false;
            }
        }
        Send<IDragHandler>(_data.pointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void PointerUp()
    {
        var press = _data.pointerPress;
        if (press is not null)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var over = _hover?.gameObject;
            var clickTarget = over is not null ? FindHandler<IPointerClickHandler>(over) : null;
            if (_data.eligibleForClick && clickTarget is not null && clickTarget == press && press.activeInHierarchy)
                Send<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.dragging && _data.pointerDrag is not null)
            Send<IEndDragHandler>(_data.pointerDrag, static (h, d) => h.OnEndDrag(d));
        _data.pointerPress = null;
        _data.pointerDrag = null;
        _data.dragging = false;
    }

    /// <summary>
    /// A scripted tap on an object (by name in input scripts): a press and release at the middle of its
    /// rectangle, hit-tested as a finger there would be, in one go (so the pointer cannot wander off and
    /// turn it into a drag). False when the object is hidden, its panel groups let touches through, it has
    /// no press or click handler, or something else is on top at that point: the caller then taps the
    /// point itself and whatever lies on top takes the tap, as it would from a player.
    /// </summary>
    public bool TapObject(GameObject go)
    {
        if (!go.activeInHierarchy || !UIRaycaster.GroupsAllow(go.transform)) return false;
        var target = FindHandler<IPointerClickHandler>(go) ?? FindHandler<IPointerDownHandler>(go);
        if (target is null) return false;
        _raycaster.LayoutAll(_rt); // objects made since the last frame's layout have no rectangle yet
        var at = InputScript.CentreOf(go);
        var hit = Raycast(at);
        var reached = hit is null ? null : FindHandler<IPointerClickHandler>(hit.gameObject) ?? FindHandler<IPointerDownHandler>(hit.gameObject);
        if (reached != target)
        {
            Log.Warning($"Tap on {go.name}: {(hit is null ? "nothing touchable" : hit.name)} is at its middle ({at.X:0}, {at.Y:0})");
            return false;
        }
        var hover = _hover;
        _hover = hit;
        _data.position = at;
        _data.delta = Vector2.Zero;
        _data.used = false;
        PointerDown(at);
        TakeOwnership();
        PointerUp();
        _hover = hover;
        return true;
    }

    /// <summary>Taps the first live object with that name; false when there is none or it cannot be tapped.</summary>
    public bool TapObject(string name)
    {
        var go = _rt.Scenes.FindObject(g => g.name == name);
        if (go is null) { Log.Warning($"Tap: no object named {name}"); return false; }
        return TapObject(go);
    }

    /// <summary>The object at or above <paramref name="go"/> with a component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Component { enabled: true, IsDestroyed: false }) return t.gameObject;
        }
        return null;
    }

    private GameObject? Bubble<T>(GameObject from, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(from);
        if (target is not null) Send(target, call);
        return target;
    }

    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].enabled || comps[i].IsDestroyed) continue;
            try { call(h, _data); } catch (Exception e) { Log.Exception(e); }
        }
    }
}
