using System.Numerics;

namespace Tiltini.Knife.Progress;

/// <summary>
/// The celebration drink: one of the unlocked cocktails, which releases <see cref="coinCount"/> coins,
/// 0.1 s apart. Its animation calls <see cref="Coins"/> and <see cref="Deactive"/>.
/// </summary>
public sealed class RandomDrinkSprite : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public int coinCount = 3;
    public GameObject? Coin;
    public GameObject? containCoin;
    [NotCopied] private int coincon;

    protected override void Start() => Draw();

    protected override void OnEnable() => GetComponent<Animator>()?.Play("DrinkShow", 0f);

    private void Draw()
    {
        if (knifeState.listCocktailNow is not { Count: > 0 } list) return;
        if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = list[Rand.Range(0, list.Count)];
    }

    public void Deactive()
    {
        Draw();
        gameObject.SetActive(false);
    }

    public void Coins()
    {
        if (transform.childCount > 0) transform.GetChild(0).gameObject.GetComponent<AudioSource>()?.Play();
        coincon = 0;
        CancelInvoke(nameof(CoinInst));
        InvokeRepeating(nameof(CoinInst), 0f, 0.1f);
    }

    public void CoinInst()
    {
        if (coincon < coinCount)
        {
            coincon++;
            if (Coin is null) return;
            var c = containCoin is not null ? Instantiate(Coin, containCoin.transform) : Instantiate(Coin);
            c.transform.position = transform.position;
            c.SetActive(true);
            return;
        }
        coincon = 0;
        CancelInvoke(nameof(CoinInst));
    }
}

/// <summary>A coin's flight from where it was made to the coin counter; it removes itself at the end.</summary>
public sealed class CoinFlight : Component
{
    public Vector3 target;
    public float duration = 0.8f;
    [NotCopied] private Vector3 _from;
    [NotCopied] private float _t;

    protected override void Start() => _from = transform.position;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / duration, 0f, 1f);
        // An arc up and across: out sideways first, then into the counter.
        var mid = new Vector3(_from.X + 0.8f, (_from.Y + target.Y) / 2f, 0f);
        var a = Vector3.Lerp(_from, mid, k);
        var b = Vector3.Lerp(mid, target, k);
        var p = Vector3.Lerp(a, b, k * k);
        if (GetComponent<Rigidbody2D>() is { } rb && Time.deltaTime > 0f)
            rb.velocity = (new Vector2(p.X, p.Y) - rb.position) / Time.deltaTime;
        else transform.position = p;
        if (_t >= duration + 0.2f) GetComponent<CoinDestroy>()?.CoinDes();
    }
}

/// <summary>Removes the coin at the end of its flight.</summary>
public sealed class CoinDestroy : Component
{
    public void CoinDes() => Destroy(gameObject);
}

/// <summary>Shows another object each time its own object is shown (the drink that comes with the blender's swirl).</summary>
public sealed class ShowWith : Component
{
    public GameObject? target;

    protected override void OnEnable()
    {
        if (target is null) return;
        target.SetActive(false);
        target.SetActive(true);
    }
}
