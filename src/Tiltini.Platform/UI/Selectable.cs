using System.Numerics;

namespace Tiltini.Platform.UI;

/// <summary>
/// Base of the controls: whether it reacts, a colour tint of its target graphic for normal, pressed and
/// disabled, and a slight shrink while pressed. A control in a panel group that is not interactable does not react.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public bool colorTint = true;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.82f, 0.82f, 0.82f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale while pressed (1 for none).</summary>
    public float pressScale = 0.94f;

    [NotCopied] private bool _pressed;
    [NotCopied] private Vector3 _restScale;
    [NotCopied] private bool _scaled;

    public bool isPressed => _pressed;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Whether the control reacts now: its own switch and every panel group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        if (pressScale != 1f && !_scaled) { _restScale = transform.localScale; _scaled = true; transform.localScale = _restScale * pressScale; }
    }

    public virtual void OnPointerUp(PointerEventData e) => Release();

    private void Release()
    {
        _pressed = false;
        if (_scaled) { transform.localScale = _restScale; _scaled = false; }
    }

    protected internal override void OnDisable() => Release();

    /// <summary>Tints the target graphic for the state; the graphic's own colour, which the game sets, stays as it is.</summary>
    protected internal override void LateUpdate()
    {
        if (targetGraphic is null) return;
        if (!colorTint) { targetGraphic.stateTint = Color.white; return; }
        targetGraphic.stateTint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }
}

/// <summary>A push button: a tap (press and release over it) calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks it as a tap would, if it can be clicked.</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch. Its <see cref="graphic"/> (a tick, a knob) shows only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public ToggleGroup? group;
    public UIEvent<bool> onValueChanged = new();
    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        if (!value && group is not null && !group.allowSwitchOff && group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value && group is not null) group.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic() { if (graphic is not null) graphic.enabled = _isOn; }

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on: the toggles whose <see cref="Toggle.group"/> is this.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in Members()) if (t != on && t.isOn) t.isOn = false;
    }

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var o in Members()) if (o != t && o.isOn) return false;
        return true;
    }

    public bool AnyTogglesOn() => Members().Any(static t => t.isOn);

    private List<Toggle> Members()
    {
        var all = FindObjectsOfType<Toggle>(includeInactive: true);
        all.RemoveAll(t => t.group != this);
        return all;
    }
}

/// <summary>A value between two bounds picked by dragging along the bar; the fill and handle follow it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public RectTransform? fillRect, handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();
    private float _value;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake() { base.Awake(); UpdateVisuals(); }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); if (IsInteractable()) FromPointer(e.position); }
    public void OnBeginDrag(PointerEventData e) { if (IsInteractable()) FromPointer(e.position); }
    public void OnDrag(PointerEventData e) { if (IsInteractable()) FromPointer(e.position); }

    private void FromPointer(Vector2 canvasPoint)
    {
        var local = rectTransform.InverseTransformPoint(CanvasSpace.CanvasToWorld(canvasPoint));
        var r = rectTransform.rect;
        float t = Vertical ? (local.Y - r.y) / Math.Max(1e-3f, r.height) : (local.X - r.x) / Math.Max(1e-3f, r.width);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
