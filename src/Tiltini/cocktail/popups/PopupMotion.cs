using System.Numerics;

namespace Tiltini.Cocktail.Popups;

/// <summary>The pop-in the drink's popups share: their content grows out of a flat line with a little bounce.</summary>
internal static class PopupMotion
{
    public static void PopIn(Transform content)
    {
        content.DOKill();
        content.localScale = new Vector3(0f, 1f, 1f);
        Tween.Sequence()
            .Append(content.DOScale(1.25f, 0.25f))
            .Append(content.DOScale(0.75f, 0.25f))
            .Append(content.DOScale(1f, 0.25f))
            .SetTarget(content);
    }
}
