using System.Globalization;
using System.Numerics;
using Tiltini.Knife.Menus;
using Tiltini.Knife.Profile;
using Tiltini.Knife.UI;

namespace Tiltini.Knife.Game;

/// <summary>The knife menu's buttons and cells, the knife offer and the rank button.</summary>
public sealed partial class ButtonManager : IKnifeCell
{
    /// <summary>The knife menu panel, on the button that opens it.</summary>
    public GameObject? KnifeSel;
    /// <summary>The rank panel, on the button that opens it.</summary>
    public GameObject? rankManager;
    /// <summary>The price of this cell's knife.</summary>
    public int cost;
    /// <summary>This button is a knife-shop cell, named by its knife number.</summary>
    public bool isKnife;
    /// <summary>The knife menu this cell or button belongs to.</summary>
    public KnifeMenu? menu;
    /// <summary>The cell's knife picture and price label.</summary>
    public Image? cellPicture;
    public Text? priceLabel;
    /// <summary>The price tag around the label, hidden with it; the label alone when not set.</summary>
    public GameObject? priceTag;
    /// <summary>The frame drawn round the selected knife's cell.</summary>
    public GameObject? selectedFrame;
    /// <summary>This button's own sound.</summary>
    public AudioSource? buttonSound;

    Image? IKnifeCell.Picture => cellPicture;
    int IKnifeCell.Cost => cost;
    GameObject? IKnifeCell.SelectedFrame => selectedFrame;
    KnifeMenu? IKnifeCell.Menu => menu;

    void IKnifeCell.SpinLikeCell(GameObject show)
    {
        if (cellPicture is not null) UpdateRotateKnife(cellPicture.gameObject, show);
    }

    /// <summary>The knife number of this cell, read from its name; −1 for a name that is not one.</summary>
    public int KnifeNumber => int.TryParse(gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    protected override void OnEnable()
    {
        if (!isKnife) return;
        GetComponent<KnifeSel>()?.Check();
        if (priceLabel is not null)
        {
            priceLabel.text = cost.ToString(CultureInfo.InvariantCulture);
        }
        if (CheckBought()) HidePrice();
    }

    private void HidePrice() => (priceTag ?? priceLabel?.gameObject)?.SetActive(false);

    /// <summary>Whether this cell's knife is owned ("KnifeSel" and its number is not 0).</summary>
    public bool CheckBought() => Prefs.GetInt(KnifeKeys.KnifeSel + gameObject.name, 0) != 0;

    /// <summary>Gives <paramref name="objectShow"/> the spin of <paramref name="objectElement"/>, or none and a resting tilt.</summary>
    public static void UpdateRotateKnife(GameObject objectElement, GameObject objectShow)
    {
        if (objectElement.GetComponent<RotateWeapon>() is not null)
        {
            if (objectShow.GetComponent<RotateWeapon>() is null) objectShow.AddComponent<RotateWeapon>();
        }
        else
        {
            // Stopped at once: removal waits for the end of the frame, and one more step of the spin would
            // turn the knife off its rest.
            if (objectShow.GetComponent<RotateWeapon>() is { } r) { r.enabled = false; Destroy(r); }
            objectShow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 47f * MathF.PI / 180f);
        }
    }

    public void KnifeCustomize()
    {
        buttonSound?.Play();
        (menu ?? KnifeSel?.GetComponent<KnifeMenu>())?.Open();
    }

    public void KnifeCustomizeBack()
    {
        buttonSound?.Play();
        menu?.Close();
    }

    /// <summary>A tap on a shop cell: an owned knife is selected; another is bought when the coins cover it.</summary>
    public void KnifeSelect()
    {
        if (!isKnife || menu is null) return;
        int number = KnifeNumber;
        if (number < 0) return;
        string key = KnifeKeys.KnifeSel + gameObject.name;
        menu.Preview(this);
        if (Prefs.GetInt(key, 0) == 1)
        {
            Prefs.SetInt(KnifeKeys.KnifeSel, number);
            buttonSound?.Play();
            menu.CheckAll();
            GameManager.Current?.WaitingKnife?.KnifeSpriteChange();
            if (menu.selectedLabel is not null) menu.selectedLabel.text = "SELECTED";
            return;
        }
        // The preview shows a knife not owned yet: the label gives its price rather than calling it selected.
        if (menu.selectedLabel is not null) menu.selectedLabel.text = cost.ToString(CultureInfo.InvariantCulture) + " COINS";
        int coins = Prefs.GetInt(KnifeKeys.Coins, 0);
        if (coins < cost)
        {
            Noti.Show("Not enough GOLD");
            return;
        }
        menu.gridSound?.Play();
        Prefs.SetInt(KnifeKeys.Coins, coins - cost);
        knifeState.CoinsChanged?.Invoke();
        menu.ShowDeduction(this);
        Prefs.SetInt(key, 1);
        Prefs.SetInt(KnifeKeys.KnifeSel, number);
        HidePrice();
        GameManager.Current?.WaitingKnife?.KnifeSpriteChange();
        menu.CheckAll();
        if (menu.selectedLabel is not null) menu.selectedLabel.text = "SELECTED";
        Prefs.Save();
        GameManager.Current?.audioNewWeapon?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>
    /// The knife offer's purchase. The offer was opened when the coins covered the price, but the
    /// balance and the knife may have changed since (another purchase, a coin continue), so both are
    /// tested again here; a knife that is no longer affordable is not bought.
    /// </summary>
    public void BuyKnife() => Advert(() =>
    {
        panelSound?.Play();
        panel?.SetActive(false);
        if (!int.TryParse(knifeState.knifeName, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return;
        string key = KnifeKeys.KnifeSel + knifeState.knifeName;
        int coins = Prefs.GetInt(KnifeKeys.Coins, 0);
        if (Prefs.GetInt(key, 0) != 0)
        {
            Prefs.SetInt(KnifeKeys.KnifeSel, number);
        }
        else if (coins < knifeState.knifeCost)
        {
            Noti.Show("Not enough GOLD");
            return;
        }
        else
        {
            Prefs.SetInt(KnifeKeys.Coins, coins - knifeState.knifeCost);
            Prefs.SetInt(key, 1);
            Prefs.SetInt(KnifeKeys.KnifeSel, number);
        }
        Prefs.Save();
        knifeState.CoinsChanged?.Invoke();
        GameManager.Current?.WaitingKnife?.KnifeSpriteChange();
        KnifeMenu.Current?.CheckAll();
    }, KnifePlacements.Buy);

    /// <summary>Opens the rank panel.</summary>
    public void RankClick()
    {
        rankManager?.SetActive(true);
        rankManager?.GetComponent<LeadBoard>()?.CallStart();
    }
}
