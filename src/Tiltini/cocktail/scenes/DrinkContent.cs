using System.Numerics;
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Drink;

namespace Tiltini.Cocktail.Scenes;

/// <summary>
/// What lives in the glass: the physics layers and which of them meet, the bubble pools and the object
/// templates of toppings and decorations. Built once with the boot object; the drink scene uses them.
/// </summary>
public static class DrinkContent
{
    public static readonly string[] LayerNames =
    [
        "Default", "TransparentFX", "Ignore Raycast", null!, "Water", "UI", null!, null!,
        "Mask", "InGame", "BoundTop", "Foam", "Bubble", "Bound", "ToppingItem_Buoyancy", "ToppingItem",
        "Buoyancy", "DecorItem", "DecorItem_Buoyancy",
    ];

    /// <summary>
    /// Which layers meet: bubbles only the foam; toppings the glass, each other, the foam, the top bound and the
    /// fluid; the drink's "Mask" area only the mouth. A topping that has spilled out of the glass moves to
    /// <see cref="SpilledLayer"/>, which meets nothing, and falls off the screen.
    /// </summary>
    private static readonly (string a, string b)[] Meets =
    [
        ("Bubble", "Foam"),
        ("ToppingItem", "ToppingItem"), ("ToppingItem", "Bound"), ("ToppingItem", "Foam"), ("ToppingItem", "BoundTop"), ("ToppingItem", "Buoyancy"),
        ("DecorItem", "Bound"), ("DecorItem", "ToppingItem"), ("DecorItem", "Buoyancy"),
        ("Mask", "InGame"),
    ];

    public const string ToppingLayer = "ToppingItem", SpilledLayer = "ToppingItem_Buoyancy";

    public static void SetUpLayers()
    {
        LayerMask.SetLayerNames(LayerNames);
        int n = LayerNames.Length;
        for (int a = 0; a < n; a++)
            for (int b = a; b < n; b++)
                if (LayerNames[a] is not null && LayerNames[b] is not null && a >= 8 && b >= 8)
                    Physics2D.IgnoreLayerCollision(a, b, true);
        foreach (var (a, b) in Meets) Physics2D.IgnoreLayerCollision(LayerMask.NameToLayer(a), LayerMask.NameToLayer(b), false);
        int spilled = LayerMask.NameToLayer(SpilledLayer);
        for (int a = 0; a < n; a++) if (LayerNames[a] is not null) Physics2D.IgnoreLayerCollision(spilled, a, true);
    }

    /// <summary>
    /// Bubbles made in advance of each kind: about 5 a second rise for several seconds, spread over seven
    /// kinds, and a kind that runs dry makes more while the drink runs.
    /// </summary>
    public const int BubblesPerKind = 10;

    /// <summary>Eight bubble pools, all drawn from (the last kind is kept as a rare extra).</summary>
    public static void ConfigureBubblePools(PoolManager pm)
    {
        for (int k = 0; k < 8; k++)
        {
            var kind = (TypePool)k;
            pm._poolObjects.Add(new PoolObject { name = kind.ToString(), typePool = kind, initCreate = BubblesPerKind, objectPool = BubbleTemplate(k + 1) });
            pm._typePools.Add(kind);
        }
    }

    private static GameObject BubbleTemplate(int n)
    {
        using var _ = Runtime.Current.TemplateScope();
        var go = new GameObject("Bubble_" + n, rect: true) { layer = LayerIndex("Bubble"), tag = "Bubble" };
        var img = go.AddComponent<Image>();
        img.sprite = Sprites.Get("bubble_" + n);
        img.raycastTarget = false;
        var size = img.sprite is { } s ? new Vector2(s.width, s.height) * 0.9f : new Vector2(40, 40);
        go.rectTransform.sizeDelta = size;
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.isTrigger = true;
        c.radius = size.X / 2f;
        go.AddComponent<ItemBubble>();
        return go;
    }

    /// <summary>Gives every topping and decoration of the catalogues its object template (templates belong to one running game).</summary>
    public static void BuildTemplates(List<GameAsset> catalogues)
    {
        foreach (var a in catalogues)
        {
            if (a is Topping t)
                foreach (var item in t.toppingContents) item.itemTemplate = ToppingTemplate(item);
            else if (a is Decorate d)
                foreach (var item in d.decorateContents) item.itemTemplate = DecorTemplate(item);
        }
    }

    public const float ToppingScale = 0.55f;

    private static GameObject ToppingTemplate(ToppingContent data)
    {
        using var _ = Runtime.Current.TemplateScope();
        var go = new GameObject("Topping_" + data.id) { layer = LayerIndex("ToppingItem") };
        go.transform.localScale = new Vector3(ToppingScale);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = data.sprToppings.Count > 0 ? data.sprToppings[0].Sprite : null;
        sr.sortingOrder = DrinkLayout.ToppingOrder;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.drag = 0.6f;
        rb.angularDrag = 0.8f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        var col = go.AddComponent<CircleCollider2D>();
        float r = sr.sprite is { } s ? 0.42f * Math.Max(s.width, s.height) / s.pixelsPerUnit : 0.5f;
        col.radius = r;
        // Slippery, as wet fruit is: a heap above the rim slides apart and spills instead of towering.
        col.sharedMaterial = new PhysicsMaterial2D(0.2f, 0f);
        // Lighter than the drink, so toppings float: half the drink's density.
        float worldR = r * ToppingScale;
        rb.mass = 0.5f * MathF.PI * worldR * worldR;
        var item = go.AddComponent<ToppingItemInGame>();
        item.imgIcon = sr;
        go.AddComponent<ToppingFlight>();
        return go;
    }

    private static GameObject DecorTemplate(DecorateContent data)
    {
        using var _ = Runtime.Current.TemplateScope();
        var go = new GameObject("Decor_" + data.id) { layer = LayerIndex("DecorItem") };
        go.transform.localScale = new Vector3(0.7f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = data.imgBg.Sprite;
        sr.sortingOrder = DrinkLayout.DecorOrder;
        var item = go.AddComponent<DecorItemIngame>();
        item.imgIcon = sr;
        return go;
    }

    private static int LayerIndex(string name) => Array.IndexOf(LayerNames, name);
}
