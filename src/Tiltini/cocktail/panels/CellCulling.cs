namespace Tiltini.Cocktail.Panels;

/// <summary>
/// Switches off the cells of a scrolling list that lie outside its viewport (with a cell's margin, so
/// none pops in at the edge), so that a list costs what it shows. It works only once the list's layout
/// stands still: the cells keep the places the layout gave them.
/// </summary>
public sealed class CellCulling : Component
{
    public RectTransform? viewport;
    public RectTransform? content;
    public float margin = 180f;
    /// <summary>Off until the list has been laid out for good.</summary>
    public bool active;

    [NotCopied] private float _lastScroll = float.NaN, _lastHeight = float.NaN;

    protected override void LateUpdate()
    {
        if (!active || viewport is null || content is null) return;
        float scroll = content.anchoredPosition.Y, height = viewport.rect.height;
        if (scroll == _lastScroll && height == _lastHeight) return;
        _lastScroll = scroll;
        _lastHeight = height;
        var cells = content.children;
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not RectTransform cell) continue;
            // Measured down from the top of the list.
            float h = cell.sizeDelta.Y;
            float top = -cell.anchoredPosition.Y - (1f - cell.pivot.Y) * h;
            bool seen = top + h > scroll - margin && top < scroll + height + margin;
            if (cell.gameObject.activeSelf != seen) cell.gameObject.SetActive(seen);
        }
    }

    /// <summary>Every cell on again, for when the list is laid out anew.</summary>
    public void ShowAll()
    {
        if (content is null) return;
        var cells = content.children;
        for (int i = 0; i < cells.Count; i++) cells[i].gameObject.SetActive(true);
        _lastScroll = _lastHeight = float.NaN;
    }
}
