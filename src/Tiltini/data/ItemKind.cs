namespace Tiltini.Data;

/// <summary>What the four item catalogues' records share: an id, the picture on its cell, and whether it starts locked.</summary>
public interface IItemContent
{
    int Id { get; }
    SpriteRef Icon { get; }
    bool StartsLocked { get; }
}

/// <summary>
/// One kind of item the player can own (backgrounds, glasses, toppings, decorations): its catalogue, the
/// lists of the player's record it is kept in, the name its cells go by and the title of its unlock offer.
/// Everything that is the same for the four kinds is written once against this table; the stored members
/// stay the record's own fields, so the saved record does not change.
/// </summary>
public sealed class ItemKind
{
    public ItemType Type { get; }
    /// <summary>The start of its cells' names ("BackgroundCell_4"), by which a script or a test taps them.</summary>
    public string CellName { get; }
    /// <summary>What the unlock offer calls one item of this kind ("background", "ingredient").</summary>
    public string Title { get; }
    private readonly Func<DataManager, IReadOnlyList<IItemContent>?> _catalogue;
    private readonly Func<DataSaveUser, List<int>> _owned, _mustBeUnlocked;

    private ItemKind(ItemType type, string cellName, string title, Func<DataManager, IReadOnlyList<IItemContent>?> catalogue,
        Func<DataSaveUser, List<int>> owned, Func<DataSaveUser, List<int>> mustBeUnlocked)
    {
        Type = type; CellName = cellName; Title = title;
        _catalogue = catalogue; _owned = owned; _mustBeUnlocked = mustBeUnlocked;
    }

    public static readonly ItemKind Background = new(ItemType.Background, "Background", "background",
        static dm => dm.GetAsset<Data.Background>()?.backgroundContents, static s => s.listBgUnlock, static s => s.bggMustBeUnlock);
    public static readonly ItemKind Glass = new(ItemType.Glass, "Glass", "glass",
        static dm => dm.GetAsset<Data.Glass>()?.glassContents, static s => s.listGlassUnlock, static s => s.glassMustBeUnlock);
    public static readonly ItemKind Topping = new(ItemType.Topping, "Topping", "ingredient",
        static dm => dm.GetAsset<Data.Topping>()?.toppingContents, static s => s.listToppingUnlock, static s => s.toppingMustBeUnlock);
    public static readonly ItemKind Decor = new(ItemType.Decor, "Decor", "decor",
        static dm => dm.GetAsset<Decorate>()?.decorateContents, static s => s.listDecorateUnlock, static s => s.decorMustBeUnlock);

    /// <summary>The four kinds, in the order a new record's lists are filled.</summary>
    public static IReadOnlyList<ItemKind> All { get; } = [Topping, Glass, Decor, Background];

    public static ItemKind Of(ItemType type) => type switch
    {
        ItemType.Background => Background,
        ItemType.Glass => Glass,
        ItemType.Topping => Topping,
        ItemType.Decor => Decor,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such kind of item"),
    };

    /// <summary>The catalogue's records in order, or none when it is not loaded.</summary>
    public IReadOnlyList<IItemContent> Items(DataManager data) => _catalogue(data) ?? [];

    /// <summary>The ids of the items of this kind the player owns.</summary>
    public List<int> Owned(DataSaveUser record) => _owned(record);

    /// <summary>The ids the remote values say must be unlocked.</summary>
    public List<int> MustBeUnlocked(DataSaveUser record) => _mustBeUnlocked(record);
}
