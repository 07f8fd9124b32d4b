using System.Globalization;
using Tiltini.Knife.Game;

namespace Tiltini.Knife.Shop;

/// <summary>
/// The coin counter: shows the balance, and takes in the coins that fly to it. With
/// <see cref="checkBuyKnife"/> a collected coin that makes a knife affordable opens the knife offer.
/// </summary>
public sealed class CoinScript : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    /// <summary>The sparkle made where a coin arrives.</summary>
    public GameObject? CoinSound;
    /// <summary>The knife-shop grid the offer picks from.</summary>
    public Transform? containKnife;
    /// <summary>The knife offer popup, and its knife picture.</summary>
    public GameObject? boxBuyKnife;
    public Image? offerPicture;
    public Text? offerPrice;
    public bool checkBuyKnife = true;
    /// <summary>The balance label (the counter's first child).</summary>
    public Text? label;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<CoinScript?> Live = new();

    public static CoinScript? Current => Live.Value is { } c && c.IsAlive() ? c : null;

    protected override void Awake()
    {
        Live.Value = this;
        knifeState.CoinsChanged = cointest;
    }

    protected override void Start() => cointest();

    /// <summary>Shows the balance.</summary>
    public void cointest()
    {
        if (label is not null) label.text = Prefs.GetInt(KnifeKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.CompareTag("Coin")) TakeCoin(other.gameObject);
    }

    /// <summary>A coin that reached the counter: a sparkle where it landed, the counter's bump, and one coin more.</summary>
    public void TakeCoin(GameObject coin)
    {
        if (CoinSound is not null)
        {
            var fx = Instantiate(CoinSound, coin.transform.position, System.Numerics.Quaternion.Identity);
            fx.SetActive(true);
            Destroy(fx, 1f);
        }
        GetComponent<Animator>()?.SetTrigger("CoinCollected");
        Destroy(coin);
        Collect();
    }

    /// <summary>
    /// One coin in: the balance grows by one, and the first knife not owned yet that the balance now covers
    /// is offered (knife 0 is free and never offered). The offer holds the level's time while it is up.
    /// </summary>
    public void Collect()
    {
        int balance = Prefs.GetInt(KnifeKeys.Coins, 0) + 1;
        Prefs.SetInt(KnifeKeys.Coins, balance);
        cointest();
        if (!checkBuyKnife || containKnife is null) return;
        for (int i = 1; i < containKnife.childCount; i++)
        {
            var cell = containKnife.GetChild(i).gameObject.GetComponent<ButtonManager>();
            if (cell is null || cell.CheckBought() || cell.cost > balance) continue;
            knifeState.knifeName = cell.gameObject.name;
            knifeState.knifeCost = cell.cost;
            if (offerPicture is not null && cell.cellPicture is not null)
            {
                offerPicture.sprite = cell.cellPicture.sprite;
                ButtonManager.UpdateRotateKnife(cell.cellPicture.gameObject, offerPicture.gameObject);
            }
            if (offerPrice is not null) offerPrice.text = cell.cost.ToString(CultureInfo.InvariantCulture);
            boxBuyKnife?.SetActive(true);
            return;
        }
    }
}

/// <summary>Sets a starting balance when the scene is set up (a testing aid; the scene start sets its own after it).</summary>
public sealed class TestCoin : Component
{
    public int firstCoin;

    protected override void Awake()
    {
        if (firstCoin > 0) Prefs.SetInt(KnifeKeys.Coins, firstCoin);
    }
}
