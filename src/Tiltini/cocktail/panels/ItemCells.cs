using System.Numerics;
using Tiltini.Cocktail.Popups;
using Tiltini.Cocktail.Tutorial;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Services;

namespace Tiltini.Cocktail.Panels;

/// <summary>
/// An item cell of the customisation panels: an icon and, for items the player does not own, a lock over
/// it. The cell is the same for the four kinds of item: bound to its kind and item, it shows the icon and
/// the lock, names itself, opens the unlock offer and, tapped, applies the item after the advert gate.
/// Each kind's cell class adds only its apply step and its advert counter.
/// </summary>
public class ItemInGameBase : Component, IUnlockableCell
{
    public Image? imgIcon;
    /// <summary>The lock overlay; it covers the cell, so a locked item is reached only through its lock.</summary>
    public GameObject? lockGO;
    private ItemKind? _kind;
    private IItemContent? _item;

    /// <summary>Shows <paramref name="item"/> of <paramref name="kind"/>, locked unless the player owns it.</summary>
    protected void Bind(ItemKind kind, IItemContent item)
    {
        _kind = kind;
        _item = item;
        if (imgIcon is not null) imgIcon.sprite = item.Icon.Sprite;
        SetLocked(Player is { } p && !p.IsUnlocked(kind, item.Id));
        gameObject.name = kind.CellName + "Cell_" + item.Id;
        if (lockGO is not null) lockGO.name = kind.CellName + "Cell_" + item.Id + "_Lock";
    }

    /// <summary>A tap on the cell: the item is applied once the advert gate lets it through.</summary>
    public virtual void OnClick_Item()
    {
        if (_kind is not null) AdGate.ShowAdUnit(Apply, "bg_change", ResetAdCounter, false);
    }

    /// <summary>A tap on the lock: the offer to unlock the item for a video.</summary>
    public virtual void OnClick_Lock()
    {
        if (_kind is not null && _item is not null)
            UIManager.Instance.ShowPopup<PopupUnlockItem>()?.Setup(new UnlockItemData(_item.Id, _item.Icon, _kind.Type), this);
    }

    /// <summary>The item was unlocked: the lock goes.</summary>
    public virtual void Unlock() => SetLocked(false);

    /// <summary>What a tap on the cell does to the drink, once the advert gate lets it through.</summary>
    protected virtual void Apply() { }

    /// <summary>Starts this kind's count of taps toward the next advert afresh, when the gate showed one.</summary>
    protected virtual void ResetAdCounter(Capping capping) { }

    private void ResetAdCounter()
    {
        if (AdCapping is { } c) ResetAdCounter(c);
    }

    protected void SetLocked(bool locked) => lockGO?.SetActive(locked);

    protected static DataUser? Player => DataManager.Instance.GetData<DataUser>() is { HasRecord: true } u ? u : null;

    protected static IDressingScreen? Screen => UIManager.Instance.GetScreenOf<IDressingScreen>();

    protected static Capping? AdCapping => AdsManager.instance.IsAlive() ? AdsManager.instance!.capping : null;
}

public sealed class BackgroundItem : ItemInGameBase
{
    public BackgroundContent? data;

    public void Setup(BackgroundContent data)
    {
        this.data = data;
        Bind(ItemKind.Background, data);
    }

    protected override void Apply() => OnSelectBgHandle();
    protected override void ResetAdCounter(Capping capping) => capping.bgChange = 0;

    public void OnSelectBgHandle()
    {
        var screen = Screen;
        if (data is null || screen is null) return;
        if (data.id == 0)
        {
            screen.ActiveCamera(true);
            return;
        }
        screen.ActiveCamera(false);
        screen.ChangeBg(data.imgBg.Sprite);
        Player?.ChangeBg(data.id);
    }
}

public sealed class GlassItem : ItemInGameBase
{
    public GlassContent? data;

    public void Setup(GlassContent data)
    {
        this.data = data;
        Bind(ItemKind.Glass, data);
    }

    protected override void Apply() => OnSelectGlassHandle();
    protected override void ResetAdCounter(Capping capping) => capping.glassChange = 0;

    public void OnSelectGlassHandle()
    {
        if (data is not null) Screen?.SetGlass(data.id, data.imgBg.Sprite);
    }
}

public sealed class ToppingItemUI : ItemInGameBase
{
    public ToppingContent? data;
    public Transform? parent;

    public void Setup(ToppingContent data, Transform? parent)
    {
        this.data = data;
        this.parent = parent;
        Bind(ItemKind.Topping, data);
    }

    public override void OnClick_Item()
    {
        TutorialManager.Instance.EndTutorial();
        base.OnClick_Item();
    }

    protected override void Apply() => OnSelectTopping();
    protected override void ResetAdCounter(Capping capping) => capping.toppingAdd = 0;

    public void OnSelectTopping()
    {
        if (data is not null) Drop(data, parent);
    }

    /// <summary>How far sideways from the anchor a topping may appear, in world units.</summary>
    public const float Spread = 1.5f;
    /// <summary>How many places a drop tries before it takes one that another fresh drop still covers.</summary>
    private const int SpotTries = 4;

    /// <summary>
    /// Drops one topping into the glass: a pooled instance with one of its looks at random, put under
    /// <paramref name="anchor"/> and placed at the anchor's position moved sideways by up to 1.5 units,
    /// or less over a narrower opening. Every drop counts, also past the glass's limit. The topping cells
    /// and the keyboard both drop this way.
    /// </summary>
    public static GameObject? Drop(ToppingContent data, Transform? anchor)
    {
        var go = PoolManager.Instance?.SpawnObject(data.itemTemplate);
        if (go is null) return null;
        if (go.GetComponent<ToppingItemInGame>() is { imgIcon: { } icon } && data.sprToppings.Count > 0)
            icon.sprite = data.sprToppings[Rand.Range(0, data.sprToppings.Count)].Sprite;
        if (anchor is not null)
        {
            go.transform.SetParent(anchor, true);
            var p = anchor.localPosition;
            float r = go.GetComponent<ToppingFlight>()?.radius ?? 0f;
            // The full spread is wider than some openings: scaled to the opening, every drop falls into the
            // glass rather than beside it.
            float reach = Screen?.RimHalfWidth() is { } half ? Math.Clamp(half - r, 0f, Spread) : Spread;
            go.transform.position = new Vector3(FreeSpot(anchor, go, p, reach, r), p.Y, p.Z);
        }
        // A reused instance would otherwise leave with the speed it had when it left the glass last time.
        if (go.GetComponent<Rigidbody2D>() is { } rb) { rb.velocity = Vector2.Zero; rb.angularVelocity = 0f; }
        Screen?.CountTopping();
        return go;
    }

    /// <summary>
    /// An x for a new drop: drawn uniformly over the reach, drawn again (a few times) while a topping
    /// dropped a moment ago still sits there. Quick taps would otherwise start toppings inside one another,
    /// and the physics would throw them apart, out past the rim.
    /// </summary>
    private static float FreeSpot(Transform anchor, GameObject dropped, Vector3 p, float reach, float r)
    {
        float x = p.X;
        for (int attempt = 0; attempt < SpotTries; attempt++)
        {
            x = p.X + Rand.Range(-Spread, Spread) * (reach / Spread);
            bool taken = false;
            for (int i = anchor.childCount - 1; i >= 0 && !taken; i--)
            {
                var other = anchor.GetChild(i);
                if (other.gameObject == dropped || !other.gameObject.activeSelf) continue;
                float reachOther = r + (other.gameObject.GetComponent<ToppingFlight>()?.radius ?? r);
                var q = other.position;
                taken = MathF.Abs(q.X - x) < reachOther && MathF.Abs(q.Y - p.Y) < reachOther;
            }
            if (!taken) break;
        }
        return x;
    }
}

public sealed class DecorateItem : ItemInGameBase
{
    /// <summary>How a decoration stands on the rim: a little squat and flat.</summary>
    public static readonly Vector3 DecorScale = new(1f, 0.9f, 0.5f);
    /// <summary>How far out along the rim a decoration may stand, as a share of the rim's half width.</summary>
    public const float RimShare = 0.75f;

    public DecorateContent? data;
    public Transform? parent;

    public void Setup(DecorateContent data, Transform? parent)
    {
        this.data = data;
        this.parent = parent;
        Bind(ItemKind.Decor, data);
    }

    protected override void Apply() => OnSelectDecorHandle();
    protected override void ResetAdCounter(Capping capping) => capping.decoAdd = 0;

    public void OnSelectDecorHandle()
    {
        var screen = Screen;
        if (data is null || screen is null) return;
        var pool = PoolManager.Instance;
        // One decoration at a time: the one standing goes back to the pool.
        if (screen.StandingDecor is { } standing && standing.IsAlive()) pool?.DespawnObject(standing.gameObject);
        screen.StandingDecor = null;
        var go = pool?.SpawnObject(data.itemTemplate);
        if (go is null) return;
        screen.StandingDecor = go.GetComponent<DecorItemIngame>();
        if (parent is not null)
        {
            go.transform.SetParent(parent, true);
            var p = parent.localPosition;
            float dx = Rand.Range(-1.5f, 1.5f);
            // A narrow rim cannot take the full spread: the decoration would stand in the air beside the glass.
            if (screen.RimHalfWidth() is { } half) dx = Math.Clamp(dx, -half * RimShare, half * RimShare);
            go.transform.position = new Vector3(p.X + dx, p.Y, p.Z);
        }
        go.transform.localScale = DecorScale;
    }
}
