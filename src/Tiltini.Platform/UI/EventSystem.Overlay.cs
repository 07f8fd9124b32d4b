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
    /// <summary>Seconds of real time the overlay takes to go once hidden.</summary>
    public float closeTime = 0.25f;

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

    protected internal override void OnEnable()
    {
        if (Runtime.CurrentOrNull is { } rt) EventSystem.For(rt).AddOverlay(this);
    }

    protected internal override void OnDisable()
    {
        if (Runtime.CurrentOrNull is { } rt) EventSystem.For(rt).RemoveOverlay(this);
    }
}
