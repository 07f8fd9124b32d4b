using System.Globalization;

namespace Tiltini.Knife.Menus;

/// <summary>
/// The knife menu: the shop grid, the preview of the chosen knife, its "SELECTED" label and the
/// floating price of a purchase. The menu keeps the one open flag (not each of its buttons), so the
/// back key (<see cref="Game.PanelBackKey"/>) closes an open menu once and does nothing on a closed one,
/// however it was closed.
/// </summary>
public sealed class KnifeMenu : Component
{
    public const string BackTrigger = "KnifeMenuBack", ShowState = "KnifeMenuShow", DeductState = "ReductCoinPlay";

    /// <summary>The shop cells' parent.</summary>
    public Transform? grid;
    public AudioSource? gridSound;
    public Text? selectedLabel;
    /// <summary>The price that floats up from a bought cell, with its animator.</summary>
    public Text? deduction;
    public Image? preview;
    /// <summary>The back button's ("BackBTN") sound.</summary>
    public AudioSource? backSound;

    [NotCopied] private bool _open;

    public bool IsOpen => _open;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<KnifeMenu?> Live = new();

    public static KnifeMenu? Current => Live.Value is { } m && m.IsAlive() ? m : null;

    protected override void Awake() => Live.Value = this;

    public void Open()
    {
        _open = true;
        gameObject.SetActive(true);
        GetComponent<Animator>()?.Play(ShowState);
        if (selectedLabel is not null) selectedLabel.text = "SELECTED";
        CheckAll();
    }

    /// <summary>Closes the menu with its leaving animation, which hides the panel at its end.</summary>
    public void Close()
    {
        if (!_open) return;
        _open = false;
        if (GetComponent<Animator>() is { } a) a.SetTrigger(BackTrigger);
        else gameObject.SetActive(false);
    }

    /// <summary>Called by the end of the leaving animation.</summary>
    public void HideMenu()
    {
        if (!_open) gameObject.SetActive(false);
    }

    /// <summary>Refreshes every cell: outline on the selected knife, owned knives in colour.</summary>
    public void CheckAll()
    {
        if (grid is null) return;
        for (int i = 0; i < grid.childCount; i++) grid.GetChild(i).gameObject.GetComponent<KnifeSel>()?.Check();
    }

    /// <summary>Shows the cell's knife in the preview, spinning when the cell's picture spins.</summary>
    public void Preview(IKnifeCell cell)
    {
        if (preview is null || cell.Picture is not { } picture) return;
        preview.sprite = picture.sprite;
        cell.SpinLikeCell(preview.gameObject);
    }

    /// <summary>The "-price" label at the cell, floating up from the start of its animation.</summary>
    public void ShowDeduction(IKnifeCell cell)
    {
        if (deduction is null) return;
        deduction.text = "-" + cell.Cost.ToString(CultureInfo.InvariantCulture);
        var at = deduction.rectTransform;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        cell.rectTransform.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        at.position = centre;
        deduction.gameObject.SetActive(true);
        deduction.GetComponent<Animator>()?.Play(DeductState, 0f);
    }
}

/// <summary>
/// A cell of the knife shop as the menu sees it: what it shows and costs, and how its knife spins. The
/// button on the cell provides it, so the menu does not depend on the buttons that drive it.
/// </summary>
public interface IKnifeCell
{
    Image? Picture { get; }
    int Cost { get; }
    GameObject? SelectedFrame { get; }
    KnifeMenu? Menu { get; }
    RectTransform rectTransform { get; }
    /// <summary>Gives <paramref name="show"/> the spin of the cell's knife, or none and a resting tilt.</summary>
    void SpinLikeCell(GameObject show);
}

/// <summary>A shop cell's look: the outline of the selected knife, and its picture in colour when owned, dark when not.</summary>
public sealed class KnifeSel : Component
{
    public void Check()
    {
        Prefs.SetInt(KnifeKeys.Owned(0), 1);
        var cell = GetComponent<IKnifeCell>();
        if (cell is null) return;
        bool selected = gameObject.name == Prefs.GetInt(KnifeKeys.KnifeSel, 0).ToString(CultureInfo.InvariantCulture);
        if (GetComponent<Outline>() is { } outline) outline.enabled = selected;
        cell.SelectedFrame?.SetActive(selected);
        if (selected && cell.Menu is { } menu) menu.Preview(cell);
        if (cell.Picture is { } pic)
            pic.color = Prefs.GetInt(KnifeKeys.KnifeSel + gameObject.name, 0) == 1 ? Color.white : Color.black;
    }
}

/// <summary>Hides its own object (bound to a control or an animation of the scene).</summary>
public sealed class KnifeSelDeactive : Component
{
    public void Deact() => gameObject.SetActive(false);
}

/// <summary>Hides its own object (bound to a control or an animation of the scene).</summary>
public sealed class DeactiveMe : Component
{
    public void DeactiveMeNow() => gameObject.SetActive(false);
}
