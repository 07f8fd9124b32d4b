namespace Tiltini.Knife.Shop;

/// <summary>A remove-adverts offer: hidden as soon as the purchase is recorded.</summary>
public sealed class CheckBuyRemoveAd : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    protected override void Update()
    {
        if (Prefs.GetInt(knifeState.keyRemoveAd, 0) != 0) gameObject.SetActive(false);
    }
}

/// <summary>A special-pack offer: shown only while the pack is not bought; once hidden it stays hidden for the scene.</summary>
public sealed class CheckSpecialPack : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    protected override void Update()
    {
        if (Prefs.GetInt(knifeState.keySpecial, 0) != 0) gameObject.SetActive(false);
    }
}

/// <summary>The button that opens the coin shop box.</summary>
public sealed class CoinShopClick : Component
{
    public GameObject? shopCoinBox;

    public void ButShopCoinClick() => shopCoinBox?.SetActive(true);
}

/// <summary>
/// A product of the coin shop. No store is attached on this platform: it sells nothing and its price
/// label stays as the scene set it.
/// </summary>
public sealed class ProductButton : Component
{
    public string Name = "";
    public Text? price;
    [NotCopied] private string productID = "";

    protected override void OnEnable() => ReloadCost();
    protected override void OnDisable() => CancelInvoke(nameof(ReloadCost));

    public void ReloadCost()
    {
        CancelInvoke(nameof(ReloadCost));
        Invoke(nameof(ReloadCost), 1f);
    }

    public bool UpdateData(string productName)
    {
        productID = productName;
        return false;
    }

    public void OnClick() { }
}

/// <summary>The "Loading" text of the interstitial popup: one to three dots, a step a second; the box closes after 2 s.</summary>
public sealed class TextLoading : Component
{
    public GameObject? containBox;
    public string text = "Loading";
    [NotCopied] private Text? myText;
    [NotCopied] private int count;

    public int Count => count;

    protected override void Awake() => myText = GetComponent<Text>();

    protected override void OnEnable()
    {
        count = 0;
        CancelInvoke();
        if (myText is not null) myText.text = "Loading.";
        InvokeRepeating(nameof(UpdateText), 1f, 1f);
        Invoke(nameof(ShowAd), 2f);
    }

    protected override void OnDisable() => CancelInvoke();

    public void UpdateText()
    {
        count = count >= 2 ? 0 : count + 1;
        if (myText is not null) myText.text = "Loading" + new string('.', count + 1);
    }

    public void ShowAd() => containBox?.SetActive(false);
}
