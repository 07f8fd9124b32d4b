using Tiltini.Core;
using Tiltini.Data;

namespace Tiltini.Cocktail;

/// <summary>Drops toppings into the glass: the T key drops one the player owns (any in debug builds), by the topping panel's path.</summary>
public sealed class ToppingDropper : Component
{
    /// <summary>Where toppings appear: a root object, so its local position is a world position.</summary>
    public Transform? anchor;

    protected override void Update()
    {
        if (Input.GetKeyDown("T")) DropRandom();
    }

    private readonly List<ToppingContent> _owned = new();

    /// <summary>A random topping of those the player owns (every one in debug builds), so that the key does not get round their unlock; none when none is owned.</summary>
    public GameObject? DropRandom()
    {
        var toppings = DataManager.Instance.GetAsset<Topping>();
        if (toppings is null) return null;
        var user = DataManager.Instance.GetData<DataUser>();
        bool all = Master.Instance.isDebug;
        _owned.Clear();
        for (int i = 0; i < toppings.GetCount(); i++)
            if (toppings.GetItem(i) is { } t && (all || user?.IsToppingUnlock(t.id) == true)) _owned.Add(t);
        return _owned.Count == 0 ? null : Drop(_owned[Rand.Range(0, _owned.Count)]);
    }

    /// <summary>Drops a topping the way its cell in the topping panel does.</summary>
    public GameObject? Drop(ToppingContent data) => Panels.ToppingItemUI.Drop(data, anchor);
}
