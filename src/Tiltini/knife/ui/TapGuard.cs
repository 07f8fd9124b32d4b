namespace Tiltini.Knife.UI;

/// <summary>
/// A panel that comes up by itself in the middle of play (level failed or complete, the knife offer, a
/// level-up card): its buttons wait a moment before they take a tap, so that a player still tapping
/// away at the knife does not buy a continue, a knife or a video with a tap meant for the throw. The
/// panel itself takes the taps from the start, so none reaches the stage behind it either.
/// </summary>
public sealed class TapGuard : Component
{
    public const float Delay = 0.8f;

    [NotCopied] private CanvasGroup? _group;
    [NotCopied] private float _shownAt;

    public bool Guarding => _group is { interactable: false };

    protected override void OnEnable()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.interactable = false;
        _shownAt = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (_group is { interactable: false } g && Time.unscaledTime - _shownAt >= Delay) g.interactable = true;
    }
}
