using Tiltini.Cocktail.Tutorial;
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Services;

namespace Tiltini.Cocktail.Panels;

/// <summary>The backgrounds panel; entry 0 is the camera.</summary>
public sealed class BackgroundUI : CustomisePanel
{
    public GameObject? bgTemplate;

    protected override void Start()
    {
        var list = DataManager.Instance.GetAsset<Background>();
        for (int i = 0; list is not null && i < list.GetCount(); i++) OnInitItems(i);
    }

    public void OnInitItems(int i)
    {
        var data = DataManager.Instance.GetAsset<Background>()?.GetItem(i);
        var cell = PoolManager.Instance?.SpawnObject(bgTemplate);
        if (data is null || cell is null) return;
        cell.GetComponent<BackgroundItem>()?.Setup(data);
        Place(cell);
    }

    public void OnClick_Bg()
    {
        if (isOn) { OnCollapse(); return; }
        Screen?.OnHideUI();
        AdGate.ShowAdUnit(() => Expand(SetOn), "show_bg", null, false);
    }

    public void OnCollapse() => Collapse(SetOff);
}

/// <summary>The glasses panel.</summary>
public sealed class GlassUI : CustomisePanel
{
    public GameObject? glassTemplate;

    protected override void Start()
    {
        var list = DataManager.Instance.GetAsset<Glass>();
        var pool = PoolManager.Instance;
        for (int i = 0; list is not null && pool is not null && i < list.GetCount(); i++)
        {
            var cell = pool.SpawnObject(glassTemplate);
            if (cell is null) continue;
            cell.GetComponent<GlassItem>()?.Setup(list.GetItem(i)!);
            Place(cell);
        }
    }

    public void OnClick_Glass()
    {
        if (isOn) { OnCollapse(); return; }
        Screen?.OnHideUI();
        AdGate.ShowAdUnit(() => Expand(SetOn), "show_bg", null, false);
    }

    public void OnCollapse() => Collapse(SetOff);
}

/// <summary>The toppings panel: it opens and closes on its own, beside whichever other panel is open.</summary>
public sealed class ToppingUI : CustomisePanel
{
    public GameObject? toppingTemplate;
    /// <summary>Where dropped toppings appear, above the glass.</summary>
    public Transform? toppingParent;

    protected override void Start()
    {
        var list = DataManager.Instance.GetAsset<Topping>();
        var pool = PoolManager.Instance;
        for (int i = 0; list is not null && pool is not null && i < list.GetCount(); i++)
        {
            var cell = pool.SpawnObject(toppingTemplate);
            if (cell is null) continue;
            cell.GetComponent<ToppingItemUI>()?.Setup(list.GetItem(i)!, toppingParent);
            Place(cell);
        }
    }

    public void OnClick_Topping()
    {
        if (Prefs.GetInt(TutorialManager.StepKey, 0) == 0)
        {
            Prefs.SetInt(TutorialManager.StepKey, 1);
            Prefs.Save();
            TutorialManager.Instance.StepTwo();
        }
        if (isOn) { Collapse(SetOff); return; }
        AdGate.ShowAdUnit(() => Expand(SetOn), "show_topping", null, false);
    }
}

/// <summary>The decorations panel; it opens at once, without an advert.</summary>
public sealed class DecorateUI : CustomisePanel
{
    public GameObject? decorTemplate;
    /// <summary>Where the decoration stands: the glass's rim.</summary>
    public Transform? decorParent;

    protected override void Start()
    {
        var list = DataManager.Instance.GetAsset<Decorate>();
        var pool = PoolManager.Instance;
        for (int i = 0; list is not null && pool is not null && i < list.GetCount(); i++)
        {
            var cell = pool.SpawnObject(decorTemplate);
            if (cell is null) continue;
            cell.GetComponent<DecorateItem>()?.Setup(list.GetItem(i)!, decorParent);
            Place(cell);
        }
    }

    public void OnClick_Decor()
    {
        if (isOn) { OnCollapse(); return; }
        Screen?.OnHideUI();
        Expand(SetOn);
    }

    public void OnCollapse() => Collapse(SetOff);
}
