/*
 * Guards the shipped catalogue data against mistakes that would otherwise surface only in play.
 * The rule tests load the catalogues through ContentLoader and check numbering, lock flags and the
 * handling of bad indices. The fresh-record test swaps in a small hand-made catalogue to see which
 * positions a new player owns. The art test collects the sprite references of the catalogues and
 * looks them up in the atlas.
 */
using Tiltini.Core;
using Tiltini.Data;

namespace Tiltini.Tests.Data;

public class CatalogueTests
{
    [Fact]
    public void Shipped_catalogues_follow_the_numbering_and_content_rules()
    {
        var assets = ContentLoader.LoadCatalogues();
        var juice = assets.OfType<Juice>().Single();
        // Positions 0 to 25 hold 25 juices and one ad entry at 20. The ad shifts the numbering:
        // juice_20 has the value 19, while juice_21 sits at 21.
        Assert.Equal(26, juice.GetCount());
        Assert.Equal(25, juice.juiceContents.Count(j => j.type != JuiceType.native_Ad));
        Assert.Equal(JuiceType.native_Ad, juice.GetItem(20)!.type);
        Assert.Equal(JuiceType.juice_21, juice.GetItem(21)!.type);

        var bg = assets.OfType<Background>().Single();
        Assert.False(bg.GetItem(0)!.isLock); // the camera entry
        Assert.False(bg.GetItem(1)!.isLock); // the fresh player's background
        Assert.False(assets.OfType<Glass>().Single().GetItem(0)!.isLock);

        var toppings = assets.OfType<Topping>().Single();
        Assert.All(toppings.toppingContents, t => Assert.InRange(t.sprToppings.Count, 1, 4));

        // A sensible mix: every customisation catalogue has free and locked items.
        Assert.Contains(bg.backgroundContents, b => b.isLock);
        Assert.Contains(toppings.toppingContents, t => t.isLock);
        Assert.Contains(toppings.toppingContents, t => !t.isLock);

        var locks = assets.OfType<DataLock>().Single();
        // The lock is recorded twice, as a flag on the item and as an id in DataLock, and both
        // must be changed together.
        Assert.All(toppings.toppingContents, t => Assert.Equal(t.isLock, locks.IsToppingContain(t.id)));
        Assert.All(bg.backgroundContents, b => Assert.Equal(b.isLock, locks.IsBgContain(b.id)));
    }

    [Fact]
    public void GetItem_outside_the_list_is_none()
    {
        var bg = ContentLoader.LoadCatalogues().OfType<Background>().Single();
        // GetCount() is the first index past the end; the new Glass below covers a list with no
        // items.
        Assert.Null(bg.GetItem(bg.GetCount()));
        Assert.Null(bg.GetItem(-1));
        Assert.Null(new Glass().GetItem(0));
    }

    [Theory]
    [InlineData(JuiceType.juice_20, 19)]
    [InlineData(JuiceType.native_Ad, 20)]
    [InlineData(JuiceType.juice_21, 21)]
    [InlineData(JuiceType.juice_25, 25)]
    public void Juice_type_values(JuiceType t, int value) => Assert.Equal(value, (int)t);

    [Fact]
    public void Fresh_record_owns_positions_without_the_lock_flag()
    {
        // Entries 0 and 2 free, 1 locked.
        using var game = new TestGame();
        var dm = Tiltini.Data.DataManager.Instance;
        dm.assetsList = new List<GameAsset>
        {
            new Background { backgroundContents = { new() { id = 0 }, new() { id = 1, isLock = true }, new() { id = 2 } } },
        };
        var user = dm.GetData<DataUser>()!;
        // NewData reads the asset list set just above, so the swap has to come first. With no
        // Topping catalogue in it, the topping list comes out empty instead of failing.
        user.NewData();
        Assert.Equal(new[] { 0, 2 }, user.DataSave.listBgUnlock);
        Assert.Empty(user.DataSave.listToppingUnlock);
    }
}

public class CatalogueArtTests
{
    [Fact]
    public void Every_picture_the_catalogues_name_is_in_the_atlas()
    {
        var atlas = Tiltini.Platform.Rendering.SpriteAtlas.Load(Path.Combine(AssetPaths.Root, "atlas", "atlas.json"));
        var names = new List<SpriteRef>();
        // Catalogues without pictures, such as DataLock, match no case and are passed over.
        foreach (var a in ContentLoader.LoadCatalogues())
            switch (a)
            {
                case Juice j: names.AddRange(j.juiceContents.SelectMany(c => new[] { c.iconUIJuice, c.juiceBG })); break;
                case Background b: names.AddRange(b.backgroundContents.SelectMany(c => new[] { c.iconUI, c.imgBg })); break;
                case Glass g: names.AddRange(g.glassContents.SelectMany(c => new[] { c.iconUI, c.imgBg, c.imgMask })); break;
                case Topping t: names.AddRange(t.toppingContents.SelectMany(c => c.sprToppings.Append(c.iconTopping))); break;
                case Decorate d: names.AddRange(d.decorateContents.SelectMany(c => new[] { c.iconUI, c.imgBg })); break;
            }
        // An empty reference is allowed; only a name that the atlas lacks counts as missing.
        var missing = names.Where(n => !n.IsEmpty && !atlas.Sprites.ContainsKey(n.Name)).Select(n => n.Name).ToList();
        Assert.Empty(missing);
    }
}
