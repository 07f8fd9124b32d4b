using System.Text.Json.Serialization;

namespace Tiltini.Data;

/// <summary>The kind of a customisation item.</summary>
public enum ItemType
{
    Background = 0,
    Decor = 1,
    Topping = 2,
    Glass = 3,
}

/// <summary>The kind of a juice entry; the native-advert placeholder sits between juice 20 and 21.</summary>
public enum JuiceType
{
    juice_1, juice_2, juice_3, juice_4, juice_5, juice_6, juice_7, juice_8, juice_9, juice_10,
    juice_11, juice_12, juice_13, juice_14, juice_15, juice_16, juice_17, juice_18, juice_19, juice_20,
    native_Ad = 20,
    juice_21 = 21, juice_22, juice_23, juice_24, juice_25,
}

public sealed class JuiceContent
{
    public int id;
    public JuiceType type;
    public SpriteRef iconUIJuice;
    public SpriteRef juiceBG;
    public string name = "";
}

public sealed class BackgroundContent : IItemContent
{
    int IItemContent.Id => id;
    SpriteRef IItemContent.Icon => iconUI;
    bool IItemContent.StartsLocked => isLock;
    public int id;
    public SpriteRef iconUI;
    public SpriteRef imgBg;
    public bool isLock;
}

public sealed class GlassContent : IItemContent
{
    int IItemContent.Id => id;
    SpriteRef IItemContent.Icon => iconUI;
    bool IItemContent.StartsLocked => isLock;
    public int id;
    public SpriteRef iconUI;
    public SpriteRef imgBg;
    /// <summary>Where the liquid may be inside this glass (the liquid is clipped to it).</summary>
    public SpriteRef imgMask;
    public bool isLock;
}

public sealed class ToppingContent : IItemContent
{
    int IItemContent.Id => id;
    SpriteRef IItemContent.Icon => iconTopping;
    bool IItemContent.StartsLocked => isLock;
    public int id;
    public SpriteRef iconTopping;
    public List<SpriteRef> sprToppings = new();
    /// <summary>Set by the scene that builds the templates; never part of the data.</summary>
    [JsonIgnore] public GameObject? itemTemplate;
    public bool isLock;
    /// <summary>Name of the object template the scene builds for this topping.</summary>
    public string template = "";
}

public sealed class DecorateContent : IItemContent
{
    int IItemContent.Id => id;
    SpriteRef IItemContent.Icon => iconUI;
    bool IItemContent.StartsLocked => isLock;
    public int id;
    public SpriteRef iconUI;
    public SpriteRef imgBg;
    [JsonIgnore] public GameObject? itemTemplate;
    public bool isLock;
    public string template = "";
}

/// <summary>A catalogue: an ordered list of records, walked by position.</summary>
public abstract class Catalogue<TItem> : GameAsset where TItem : class
{
    protected abstract List<TItem> Items { get; }

    public int GetCount() => Items.Count;

    /// <summary>The record at position <paramref name="i"/>, or none outside the list.</summary>
    public TItem? GetItem(int i) => i >= 0 && i < Items.Count ? Items[i] : null;
}

public sealed class Juice : Catalogue<JuiceContent>
{
    public List<JuiceContent> juiceContents = new();
    protected override List<JuiceContent> Items => juiceContents;
}

public sealed class Background : Catalogue<BackgroundContent>
{
    public List<BackgroundContent> backgroundContents = new();
    protected override List<BackgroundContent> Items => backgroundContents;
}

public sealed class Glass : Catalogue<GlassContent>
{
    public List<GlassContent> glassContents = new();
    protected override List<GlassContent> Items => glassContents;
}

public sealed class Topping : Catalogue<ToppingContent>
{
    public List<ToppingContent> toppingContents = new();
    protected override List<ToppingContent> Items => toppingContents;
}

public sealed class Decorate : Catalogue<DecorateContent>
{
    public List<DecorateContent> decorateContents = new();
    protected override List<DecorateContent> Items => decorateContents;
}

/// <summary>Lists of locked ids; it answers membership questions only.</summary>
public sealed class DataLock : GameAsset
{
    public List<int> toppingLocks = new();
    public List<int> decorLocks = new();
    public List<int> bgLocks = new();
    public List<int> glassLock = new();

    public bool IsToppingContain(int id) => toppingLocks.Contains(id);
    public bool IsDecorContain(int id) => decorLocks.Contains(id);
    public bool IsGlassContain(int id) => glassLock.Contains(id);
    public bool IsBgContain(int id) => bgLocks.Contains(id);
}

/// <summary>What an item cell hands to the unlock popup.</summary>
public sealed class UnlockItemData
{
    public int id;
    public SpriteRef itemImg;
    public ItemType itemType;

    public UnlockItemData(int id, SpriteRef sprite, ItemType itemType)
    {
        this.id = id;
        itemImg = sprite;
        this.itemType = itemType;
    }
}
