namespace Tiltini.Platform.UI;

/// <summary>
/// A one-line text entry. A tap selects it; then typed characters (and pasted text, which the host types)
/// go in at the end, backspace removes the last one, Enter or a tap elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler, ITextLabel
{
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.25f);
    public float caretBlinkRate = 1.7f;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Which characters may be typed (null: all); the others are left out as they arrive.</summary>
    public Func<System.Text.Rune, bool>? accepts;
    /// <summary>Raised with the characters left out of one typing, so that the field can say why.</summary>
    public UIEvent<string> onRefused = new();
    private string _text = "";

    [NotCopied] private bool _focused;
    [NotCopied] private float _blinkStart;

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    string ITextLabel.Text => _text;

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        // Cutting before the comparison means typing into a full field changes nothing and raises
        // no event: with a limit of 3, "abc" plus "d" is cut back to "abc".
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Show(); return; }
        _text = value;
        Show();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (textComponent is not null) { textComponent.supportRichText = false; textComponent.text = _text; }
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void Awake() { base.Awake(); Show(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
    }

    public void ActivateInputField()
    {
        _focused = true;
        _blinkStart = Time.unscaledTime;
        EventSystem.For(Runtime.Current).SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        // This check, with the flag cleared before the event, makes onEndEdit fire once even when
        // two ways of ending an edit follow each other.
        if (!_focused) return;
        _focused = false;
        if (textComponent is not null) textComponent.showCaret = false;
        onEndEdit.Invoke(_text);
    }

    public void OnDeselect() => DeactivateInputField();

    protected internal override void OnDisable() { base.OnDisable(); if (_focused) DeactivateInputField(); }

    protected internal override void Update()
    {
        if (!_focused) return;
        var input = Runtime.Current.Input;
        string typed = input.typedText;
        int back = input.backspaces;
        if (back > 0 || typed.Length > 0)
        {
            var t = new System.Text.StringBuilder(_text, 0, Math.Max(0, _text.Length - back), _text.Length + Math.Min(typed.Length, 64));
            bool enter = false;
            // Characters past the limit are dropped as they arrive, so a long paste costs one pass over it.
            int limit = characterLimit > 0 ? characterLimit : int.MaxValue;
            bool droppedHigh = false;
            System.Text.StringBuilder? refused = null;
            for (int i = 0; i < typed.Length; i++)
            {
                char ch = typed[i];
                if (ch == '\n' || ch == '\r') { enter = true; break; }
                if (ch == '\b') { if (t.Length > 0) t.Length--; continue; }
                // A pair of surrogates goes in whole or not at all: half of one is not text.
                bool drop = char.IsControl(ch) || t.Length >= limit || (char.IsHighSurrogate(ch) && t.Length + 1 >= limit) || (char.IsLowSurrogate(ch) && droppedHigh);
                if (!drop && accepts is not null && !char.IsLowSurrogate(ch))
                {
                    var rune = char.IsHighSurrogate(ch) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1])
                        ? new System.Text.Rune(ch, typed[i + 1]) : System.Text.Rune.IsValid(ch) ? new System.Text.Rune(ch) : System.Text.Rune.ReplacementChar;
                    if (!accepts(rune)) { drop = true; (refused ??= new()).Append(rune.ToString()); }
                }
                droppedHigh = drop && char.IsHighSurrogate(ch);
                if (!drop) t.Append(ch);
            }
            SetText(t.ToString(), true);
            if (refused is not null) onRefused.Invoke(refused.ToString());
            _blinkStart = Time.unscaledTime;
            if (enter)
            {
                DeactivateInputField();
                EventSystem.For(Runtime.Current).SetSelectedGameObject(null);
            }
        }
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (textComponent is null) return;
        // The caret is lit for the first half of each cycle: at rate 1.7 a cycle is about 0.59 s,
        // lit for 0.29 s. A rate of zero or less keeps it lit.
        bool on = _focused && caretBlinkRate <= 0f || _focused && ((Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f) < 0.5f;
        textComponent.showCaret = on;
        textComponent.caretColor = caretColor;
    }
}
