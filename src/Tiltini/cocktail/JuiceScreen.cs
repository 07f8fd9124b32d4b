/*
 * Builds the juice list once at Start by walking the catalogue and spawning a pooled cell for each
 * entry, placed under the content object. A tapped juice cell passes its stored entry through the
 * advert gate to GameManager.StartGame, which keeps it as the current drink and loads the drink
 * scene. The rating prompt depends on a stored counter that GameScreen raises when the player goes
 * back from a drink.
 */
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Services;

namespace Tiltini.Cocktail;

/// <summary>The juice choice: one cell per juice of the catalogue, in order, and the rating prompt.</summary>
public sealed class JuiceScreen : Component
{
    public GameObject? juiceTemplate;
    public GameObject? nativeAdTemplate;
    public GameObject? content;
    public RateUs? rateUs;
    public List<JuiceItemNative> listItems = new();

    protected override void Start() => InitList();

    public void InitList()
    {
        var juices = DataManager.Instance.GetAsset<Juice>();
        var pool = PoolManager.Instance;
        // Leaving here also skips the rating check at the end of the method.
        if (juices is null || pool is null || content is null) return;
        for (int i = 0; i < juices.GetCount(); i++)
        {
            var entry = juices.GetItem(i)!;
            if (entry.type == JuiceType.native_Ad)
            {
                var cell = pool.SpawnObject(nativeAdTemplate);
                if (cell is null) continue;
                Place(cell);
                // Hidden through the cell's own method, so isShowing agrees with the object;
                // listItems receives these advert cells only, not the juice cells.
                var native = cell.GetComponent<JuiceItemNative>()!;
                native.SetActive(false);
                listItems.Add(native);
            }
            else
            {
                var cell = pool.SpawnObject(juiceTemplate);
                if (cell is null) continue;
                cell.GetComponent<JuiceItem>()!.Setup(entry);
                Place(cell);
            }
        }
        // Only the exact value 1 opens the prompt: at 0, or at 2 after a second return, nothing
        // shows.
        if (Prefs.GetInt(PrefKeys.ShowRate, 0) == 1) rateUs?.OnShow();
    }

    private void Place(GameObject cell)
    {
        cell.transform.SetParent(content!.transform, false);
        cell.transform.localPosition = System.Numerics.Vector3.Zero;
        cell.transform.localScale = System.Numerics.Vector3.One;
    }

    public void Back_Scene() =>
        AdGate.ShowAdUnit(static () => SceneLoader.LoadScene(Constant.Home_Scene), "back_tohome", null, false);
}

/// <summary>One juice cell.</summary>
public sealed class JuiceItem : Component
{
    public Image? imgIcon;
    public Image? baseImg;
    public Text? tmpName;
    public JuiceContent? data;

    public void Setup(JuiceContent juice)
    {
        data = juice;
        if (imgIcon is not null) imgIcon.sprite = juice.iconUIJuice.Sprite;
        if (tmpName is not null) tmpName.text = juice.name ?? "";
        // Decided by id, not by place in the list: ids 0, 3 and 6 show the base image, 1, 2, 4 and
        // 5 hide it.
        baseImg?.gameObject.SetActive(juice.id % 3 == 0);
    }

    public void OnClick_Item()
    {
        // The local copy keeps the checked, non-null juice for the callback, even if the cell is
        // set up anew before the gate runs it.
        var juice = data;
        if (juice is null) return;
        AdGate.ShowAdUnit(() => GameManager.Instance.StartGame(juice), "click_item", null, false);
    }
}

/// <summary>A native-advert cell: made hidden for each advert entry of the catalogue and never filled.</summary>
public sealed class JuiceItemNative : Component
{
    public RawImage? bigIcon;
    public RawImage? smallIconChoice;
    public Text? headline;
    public Text? advertiser;
    public Text? cta;
    public bool isShowing;

    public void SetActive(bool isActive)
    {
        gameObject.SetActive(isActive);
        isShowing = isActive;
    }
}
