using System.Numerics;
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Platform;

namespace Tiltini.Cocktail;

/// <summary>Drops toppings into the glass from the keyboard (T).</summary>
public sealed class ToppingDropper : Component
{
    /// <summary>Where toppings appear: a root object, so its local position is a world position.</summary>
    public Transform? anchor;

    protected override void Update()
    {
        if (Input.GetKeyDown("T")) DropRandom();
    }

    public GameObject? DropRandom()
    {
        var toppings = DataManager.Instance.GetAsset<Topping>();
        if (toppings is null || toppings.GetCount() == 0) return null;
        return Drop(toppings.GetItem(Rand.Range(0, toppings.GetCount()))!);
    }

    /// <summary>Drops a topping the way its cell in the topping panel does.</summary>
    public GameObject? Drop(ToppingContent data) => Panels.ToppingItemUI.Drop(data, anchor);
}
