using System.Numerics;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Services;

namespace Tiltini.Cocktail.Popups;

/// <summary>
/// Offers a locked item for free: watching the rewarded advert to its end unlocks it for good. The popup
/// pops in, and shrinks away when closed; an unlock hides it at once. Nothing is applied: the player taps
/// the now open cell to use the item.
/// </summary>
public sealed class PopupUnlockItem : PopupBase
{
    public const string Placement = "Unlock item";

    public Image? imgItem;
    public Text? tmpTtile;
    public RectTransform? tfContent;
    public UnlockItemData? dataCache;
    /// <summary>The cell the offer came from; it drops its lock when the video unlocks the item.</summary>
    public IUnlockableCell? item;

    public static string Title(ItemType kind, int id) =>
        kind == ItemType.Background && id == 0 ? "Use Camera for <color=green>Free</color>"
        : Enum.IsDefined(kind) ? $"Get this {ItemKind.Of(kind).Title} for <color=green>Free</color>" : "";

    public void Setup(UnlockItemData data, IUnlockableCell item)
    {
        dataCache = data;
        this.item = item;
        SetItem(data.itemImg.Sprite, Title(data.itemType, data.id));
    }

    public void SetItem(Sprite? sprite, string content)
    {
        if (imgItem is not null) imgItem.sprite = sprite;
        if (tmpTtile is not null) tmpTtile.text = content;
    }

    public override void OnShow()
    {
        base.OnShow();
        if (tfContent is not null) PopupMotion.PopIn(tfContent);
    }

    public void OnBtnCloseClick()
    {
        // Without content there is nothing to animate, so the popup hides directly.
        if (tfContent is null) { OnHide(); return; }
        Transform t = tfContent;
        // Stops a pop-in still running on the same transform; otherwise two sequences would both
        // drive its scale.
        t.DOKill();
        Tween.Sequence()
            .Append(t.DOScale(0.75f, 0.25f))
            .Append(t.DOScale(1.25f, 0.25f))
            .Append(t.DOScale(new Vector3(0f, 1f, 1f), 0.15f))
            .SetTarget(t)
            .OnComplete(OnHide);
    }

    /// <summary>The back key closes the popup while it is shown, as its close button does.</summary>
    public override bool OnBack()
    {
        if (canvasGroup is not { blocksRaycasts: true }) return false;
        OnBtnCloseClick();
        return true;
    }

    public void OnBtnUnlockClick() => AdGate.ShowRewardVideo(OnRewarded, Placement);

    private void OnRewarded()
    {
        var data = dataCache;
        item?.Unlock();
        if (data is not null && DataManager.Instance.GetData<DataUser>() is { HasRecord: true } user)
        {
            if (Enum.IsDefined(data.itemType)) user.Unlock(ItemKind.Of(data.itemType), data.id);
        }
        OnHide();
    }
}

/// <summary>What the unlock offer needs of the cell it came from, so that the popups never name the panels.</summary>
public interface IUnlockableCell
{
    /// <summary>The item was unlocked: the cell shows it open.</summary>
    void Unlock();
}
