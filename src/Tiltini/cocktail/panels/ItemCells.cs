using System.Numerics;
using Tiltini.Cocktail.Popups;
using Tiltini.Cocktail.Tutorial;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Services;

namespace Tiltini.Cocktail.Panels;

/// <summary>An item cell of the customisation panels: an icon and, for items the player does not own, a lock over it.</summary>
public class ItemInGameBase : Component
{
    public Image? imgIcon;
    /// <summary>The lock overlay; it covers the cell, so a locked item is reached only through its lock.</summary>
    public GameObject? lockGO;

    public virtual void OnClick_Item() { }
    public virtual void OnClick_Lock() { }
    public virtual void Unlock() { }

    protected void ShowIcon(SpriteRef icon)
    {
        if (imgIcon is not null) imgIcon.sprite = icon.Sprite;
    }

    protected void SetLocked(bool locked) => lockGO?.SetActive(locked);

    protected static DataUser? Player => DataManager.Instance.GetData<DataUser>() is { HasRecord: true } u ? u : null;

    protected static GameScreen? Screen => UIManager.Instance.GetScreen<GameScreen>();

    protected void OpenUnlockPopup(int id, SpriteRef icon, ItemType kind) =>
        UIManager.Instance.ShowPopup<PopupUnlockItem>()?.Setup(new UnlockItemData(id, icon, kind), this);

    protected static Capping? AdCapping => AdsManager.instance.IsAlive() ? AdsManager.instance!.capping : null;

    /// <summary>Names the pooled cell after its item, so that a script or a test can tap it.</summary>
    protected void Name(string kind, int id)
    {
        gameObject.name = kind + "Cell_" + id;
        if (lockGO is not null) lockGO.name = kind + "Cell_" + id + "_Lock";
    }
}

public sealed class BackgroundItem : ItemInGameBase
{
    public BackgroundContent? data;

    public void Setup(BackgroundContent data)
    {
        this.data = data;
        ShowIcon(data.iconUI);
        SetLocked(Player is { } p && !p.IsBgUnlock(data.id));
        Name("Background", data.id);
    }

    public override void OnClick_Item() => AdGate.ShowAdUnit(OnSelectBgHandle, "bg_change", static () => { if (AdCapping is { } c) c.bgChange = 0; }, false);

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

    public override void OnClick_Lock()
    {
        if (data is not null) OpenUnlockPopup(data.id, data.iconUI, ItemType.Background);
    }

    public override void Unlock() => SetLocked(false);
}

public sealed class GlassItem : ItemInGameBase
{
    public GlassContent? data;

    public void Setup(GlassContent data)
    {
        this.data = data;
        ShowIcon(data.iconUI);
        SetLocked(Player is { } p && !p.IsGlassUnlock(data.id));
        Name("Glass", data.id);
    }

    public override void OnClick_Item() => AdGate.ShowAdUnit(OnSelectGlassHandle, "bg_change", static () => { if (AdCapping is { } c) c.glassChange = 0; }, false);

    public void OnSelectGlassHandle()
    {
        if (data is not null) Screen?.SetGlass(data.id, data.imgBg.Sprite);
    }

    public override void OnClick_Lock()
    {
        if (data is not null) OpenUnlockPopup(data.id, data.iconUI, ItemType.Glass);
    }

    public override void Unlock() => SetLocked(false);
}

public sealed class ToppingItemUI : ItemInGameBase
{
    public ToppingContent? data;
    public Transform? parent;

    public void Setup(ToppingContent data, Transform? parent)
    {
        this.data = data;
        this.parent = parent;
        ShowIcon(data.iconTopping);
        SetLocked(Player is { } p && !p.IsToppingUnlock(data.id));
        Name("Topping", data.id);
    }

    public override void OnClick_Item()
    {
        TutorialManager.Instance.EndTutorial();
        AdGate.ShowAdUnit(OnSelectTopping, "bg_change", static () => { if (AdCapping is { } c) c.toppingAdd = 0; }, false);
    }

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
        GameManager.Instance.amountToppingItem += 1;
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

    public override void OnClick_Lock()
    {
        if (data is not null) OpenUnlockPopup(data.id, data.iconTopping, ItemType.Topping);
    }

    public override void Unlock() => SetLocked(false);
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
        ShowIcon(data.iconUI);
        SetLocked(Player is { } p && !p.IsDecorateUnlock(data.id));
        Name("Decor", data.id);
    }

    public override void OnClick_Item() => AdGate.ShowAdUnit(OnSelectDecorHandle, "bg_change", static () => { if (AdCapping is { } c) c.decoAdd = 0; }, false);

    public void OnSelectDecorHandle()
    {
        if (data is null) return;
        var gm = GameManager.Instance;
        var pool = PoolManager.Instance;
        // One decoration at a time: the one standing goes back to the pool.
        if (gm.cacheDecor.IsAlive()) pool?.DespawnObject(gm.cacheDecor!.gameObject);
        gm.cacheDecor = null;
        var go = pool?.SpawnObject(data.itemTemplate);
        if (go is null) return;
        gm.cacheDecor = go.GetComponent<DecorItemIngame>();
        if (parent is not null)
        {
            go.transform.SetParent(parent, true);
            var p = parent.localPosition;
            float dx = Rand.Range(-1.5f, 1.5f);
            // A narrow rim cannot take the full spread: the decoration would stand in the air beside the glass.
            if (Screen?.RimHalfWidth() is { } half) dx = Math.Clamp(dx, -half * RimShare, half * RimShare);
            go.transform.position = new Vector3(p.X + dx, p.Y, p.Z);
        }
        go.transform.localScale = DecorScale;
    }

    public override void OnClick_Lock()
    {
        if (data is not null) OpenUnlockPopup(data.id, data.iconUI, ItemType.Decor);
    }

    public override void Unlock() => SetLocked(false);
}
