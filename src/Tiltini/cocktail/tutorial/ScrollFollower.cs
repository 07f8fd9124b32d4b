using System.Numerics;

namespace Tiltini.Cocktail.Tutorial;

/// <summary>
/// Keeps a pointer on a place of a scrolling list: it sits in the list's viewport (so the mask clips it
/// like a cell) and moves by as much as the list has scrolled, so it stays on the cell it points at.
/// It is not a child of the list itself, whose layout and culling would treat it as a cell.
/// </summary>
public sealed class ScrollFollower : Component
{
    public RectTransform? content;
    /// <summary>Where the pointer sits while the list is scrolled to its top.</summary>
    public Vector2 restPosition;

    protected override void LateUpdate()
    {
        if (content is null || transform is not RectTransform self) return;
        var at = restPosition + new Vector2(0, content.anchoredPosition.Y);
        if (self.anchoredPosition != at) self.anchoredPosition = at;
    }
}
