/*
 * Gives each kind of item its fold-out panel: Start fills it with cells bound to catalogue items,
 * and a tap on its button folds it in or out through CustomisePanel. The background, glass and
 * decoration panels first ask the screen to fold all three away, themselves included, and then
 * expand. SetOn and SetOff are passed as completions, so isOn changes when a fold ends and a tap
 * before that still acts on the old state.
 */
using Tiltini.Cocktail.Tutorial;
using Tiltini.Data;
using Tiltini.Services;

namespace Tiltini.Cocktail.Panels;

/// <summary>The backgrounds panel; entry 0 is the camera.</summary>
public sealed class BackgroundUI : CustomisePanel
{
    public GameObject? bgTemplate;

    protected override void Start() => FillCells(ItemKind.Background, bgTemplate, Setup);

    /// <summary>
    /// The cell goes to the end of the list whatever i is; an index outside the catalogue adds
    /// nothing.
    /// </summary>
    public void OnInitItems(int i) => AddCell(ItemKind.Background, i, bgTemplate, Setup);

    private static void Setup(GameObject cell, IItemContent item) => cell.GetComponent<BackgroundItem>()?.Setup((BackgroundContent)item);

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

    protected override void Start() =>
        FillCells(ItemKind.Glass, glassTemplate, static (cell, item) => cell.GetComponent<GlassItem>()?.Setup((GlassContent)item));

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

    /// <summary>
    /// The lambda reads toppingParent while the cells are built, so it must be assigned before
    /// Start; a later change would not reach existing cells.
    /// </summary>
    protected override void Start() =>
        FillCells(ItemKind.Topping, toppingTemplate, (cell, item) => cell.GetComponent<ToppingItemUI>()?.Setup((ToppingContent)item, toppingParent));

    public void OnClick_Topping()
    {
        // Runs before the open or closed check, so the first tap advances the tutorial whichever
        // way the panel folds. Storing 1 keeps later taps from calling StepTwo again.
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

    protected override void Start() =>
        FillCells(ItemKind.Decor, decorTemplate, (cell, item) => cell.GetComponent<DecorateItem>()?.Setup((DecorateContent)item, decorParent));

    public void OnClick_Decor()
    {
        if (isOn) { OnCollapse(); return; }
        Screen?.OnHideUI();
        // OnHideUI has just started folding this panel too; Expand stops that fold, so its SetOff
        // does not run after the panel opens.
        Expand(SetOn);
    }

    public void OnCollapse() => Collapse(SetOff);
}
