using System.Numerics;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;

namespace Tiltini.Cocktail.Panels;

/// <summary>
/// What the four fold-out panels share: a rectangle whose height folds between two sizes, a panel group
/// that shows it, the container that receives its cells, and <see cref="isOn"/>, which follows the end of
/// the animations rather than their start (a tap during an expansion still sees a closed panel).
/// </summary>
public abstract class CustomisePanel : Component
{
    public float width = 190f;
    public float minHeight;
    public float maxHeight = 980f;
    public float duration = 0.3f;
    public RectTransform? rtf;
    public CanvasGroup? canvasGroup;
    public GameObject? content;
    public bool isOn;
    /// <summary>The glow on the panel's button while the panel is open.</summary>
    public GameObject? highlightGO;
    /// <summary>What the panel shows inside its frame (the scrolling list); switched off while the panel is folded away, so it costs nothing then.</summary>
    public GameObject? bodyGO;
    /// <summary>Switches off the cells scrolled out of sight, once the list stands still.</summary>
    public CellCulling? culling;

    [NotCopied] private Action? _setOn, _setOff;

    protected Action SetOn => _setOn ??= () => SetIsOn(true);
    protected Action SetOff => _setOff ??= () => SetIsOn(false);

    private void SetIsOn(bool on)
    {
        isOn = on;
        highlightGO?.SetActive(on);
    }

    public void Expand(Action? OnCompleted) => Fold(true, OnCompleted);

    public void Collapse(Action? OnCompleted) => Fold(false, OnCompleted);

    private void Fold(bool open, Action? onCompleted)
    {
        if (rtf is null) { onCompleted?.Invoke(); return; }
        // A new fold replaces the running one from the current size; the old completion must not run.
        rtf.DOKill();
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = open ? 1f : 0f;
            // An invisible panel takes no taps while it folds away.
            canvasGroup.blocksRaycasts = open;
        }
        if (open)
        {
            bodyGO?.SetActive(true);
            SettleLayout();
        }
        var t = rtf.DOSizeDelta(new Vector2(width, open ? maxHeight : minHeight), duration);
        if (!open && bodyGO is not null)
        {
            var body = bodyGO;
            t.OnComplete(() =>
            {
                body.SetActive(false);
                onCompleted?.Invoke();
            });
        }
        else if (onCompleted is not null) t.OnComplete(onCompleted);
    }

    [NotCopied] private bool _settled;

    /// <summary>
    /// The cells never change once built, so the list is laid out once, the first time it shows, and its
    /// layout then stands still instead of being worked out again every frame.
    /// </summary>
    private void SettleLayout()
    {
        if (_settled || content is null || !content.activeInHierarchy) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.rectTransform);
        if (content.GetComponent<LayoutGroup>() is { } group) group.enabled = false;
        if (content.GetComponent<ContentSizeFitter>() is { } fitter) fitter.enabled = false;
        if (culling is not null) culling.active = true;
        _settled = true;
    }

    /// <summary>A cell for every item of <paramref name="kind"/>, in the catalogue's order, each copied from the pooled template and set up.</summary>
    protected void FillCells(ItemKind kind, GameObject? template, Action<GameObject, IItemContent> setup)
    {
        int count = kind.Items(DataManager.Instance).Count;
        for (int i = 0; i < count; i++) AddCell(kind, i, template, setup);
    }

    /// <summary>The cell of the item at <paramref name="i"/> of the catalogue, set up and placed last; nothing when there is no such item or no pool.</summary>
    protected void AddCell(ItemKind kind, int i, GameObject? template, Action<GameObject, IItemContent> setup)
    {
        var items = kind.Items(DataManager.Instance);
        if (i < 0 || i >= items.Count || PoolManager.Instance?.SpawnObject(template) is not { } cell) return;
        setup(cell, items[i]);
        Place(cell);
    }

    /// <summary>Puts a freshly spawned cell into the container, in the order cells are built.</summary>
    protected void Place(GameObject cell)
    {
        if (content is null) return;
        cell.transform.SetParent(content.transform, false);
        cell.transform.SetAsLastSibling();
        cell.transform.localPosition = Vector3.Zero;
        cell.transform.localScale = Vector3.One;
    }

    protected static IDressingScreen? Screen => UIManager.Instance.GetScreenOf<IDressingScreen>();
}
