namespace Tiltini.Platform.UI;

/// <summary>
/// Marks a layer that covers the game (a popup, a panel, a dialog, an advert): while it is shown, and for
/// <see cref="closeTime"/> after it goes (its close animation), a press on the picture is not the play
/// field's. Its own controls take presses as usual. It is shown while its object is active and, when the
/// object has a panel group (popups that fade in and out rather than switch off), while that group takes
/// touches.
/// </summary>
public sealed class Overlay : Component
{
    /// <summary>Seconds of real time the overlay takes to go once hidden: long enough for the second tap of a double tap on its button.</summary>
    public float closeTime = 0.35f;

    /// <summary>
    /// Whether the back key is this overlay's while it is the topmost shown overlay that takes it: the press
    /// goes to <see cref="onBack"/> and to nothing else, even when the overlay has nothing to do with it yet.
    /// </summary>
    public bool takesBack;
    public UIEvent onBack = new();

    [NotCopied] internal bool wasShown;
    [NotCopied] private CanvasGroup? _group;
    [NotCopied] private bool _lookedForGroup;

    public bool Shown
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            if (!_lookedForGroup) { _group = GetComponent<CanvasGroup>(); _lookedForGroup = true; }
            return _group is not { enabled: true } g || g.blocksRaycasts;
        }
    }

    /// <summary>The sorting order of the canvas it is drawn on, which decides which of two overlays is on top.</summary>
    internal int DrawOrder
    {
        get
        {
            var c = GetComponentInParent<Canvas>();
            while (c?.parentCanvas is { } up) c = up;
            return c?.sortingOrder ?? 0;
        }
    }

    protected internal override void OnEnable()
    {
        if (Runtime.CurrentOrNull is { } rt) EventSystem.For(rt).AddOverlay(this);
    }

    protected internal override void OnDisable()
    {
        if (Runtime.CurrentOrNull is { } rt) EventSystem.For(rt).RemoveOverlay(this);
    }
}
