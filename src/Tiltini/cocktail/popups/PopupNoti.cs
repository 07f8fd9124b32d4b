using System.Collections;
using Tiltini.Core.UI;

namespace Tiltini.Cocktail.Popups;

/// <summary>A short notice that pops in and hides itself after 1.5 s; a notice that comes while one shows is dropped.</summary>
public sealed class PopupNoti : PopupBase
{
    public const float ShowSeconds = 1.5f;

    public Text? tmpTtile;
    public RectTransform? tfContent;
    public Routine? hideRoutine;
    public bool isSetupAndShowing;

    public void Setup(string? content)
    {
        // Empty text is dropped before the flag is set, so it cannot block the next notice.
        if (string.IsNullOrEmpty(content) || isSetupAndShowing) return;
        isSetupAndShowing = true;
        if (tmpTtile is not null) tmpTtile.text = content;
        StopCoroutine(hideRoutine);
        hideRoutine = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        // Cleared before OnHide, so the popup accepts a new Setup from then on.
        isSetupAndShowing = false;
        hideRoutine = null;
        OnHide();
    }

    public override void OnShow()
    {
        base.OnShow();
        if (tfContent is not null) PopupMotion.PopIn(tfContent);
    }
}
