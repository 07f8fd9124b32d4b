namespace Tiltini.Knife.UI;

/// <summary>Shows the menu overlay (its pictures take no taps; its buttons do) while the camera's animator is in the menu state and fades it out in play.</summary>
public sealed class MenuStateView : Component
{
    public Animator? cameraAnimator;
    public CanvasGroup? menu;
    public float fadeSpeed = 5f;

    protected override void Update()
    {
        if (menu is null || cameraAnimator is null) return;
        bool inMenu = cameraAnimator.GetCurrentState().IsName(KnifeCamera.MenuState);
        float target = inMenu ? 1f : 0f;
        if (menu.alpha != target) menu.alpha = MathUtil.MoveTowards(menu.alpha, target, fadeSpeed * Time.unscaledDeltaTime);
        // Only the menu's own buttons take taps, and only while it shows.
        menu.blocksRaycasts = inMenu && menu.alpha > 0.5f;
    }
}
