using System.Collections;
using System.Numerics;
using Tiltini.Platform.Os;

namespace Tiltini.Services;

/// <summary>
/// The five-star rating prompt. Five stars lead to the in-app review (the store page when that fails);
/// fewer reveal a feedback area and a close button. Closing it for good sets "show_rate" to 2.
/// </summary>
public sealed class RateUs : Component
{
    public Button? btnRate;
    public GameObject? inputGo;
    public ReviewClient? reviewClient;
    public List<Button> btnArray = new();
    public List<Image> imgArray = new();
    public Sprite? goldStar;
    public Sprite? silverStar;
    public string androidId = "";
    public string iosId = "";
    public int rateCount;
    public bool isChossed;
    /// <summary>The prompt's frame: it stands as tall as the stars need and grows to <see cref="openHeight"/> when the feedback area comes.</summary>
    public RectTransform? frame;
    public float openHeight;

    protected override void Start()
    {
        for (int i = 0; i < btnArray.Count; i++)
        {
            int star = i;
            btnArray[i].onClick.AddListener(() => OnChooseStar(star));
        }
        btnRate?.onClick.AddListener(OnHide);
        androidId = Application.identifier;
    }

    public void OnShow()
    {
        gameObject.SetActive(true);
        rateCount = 0;
        foreach (var img in imgArray) img.sprite = silverStar;
    }

    public void OnChooseStar(int star)
    {
        if (isChossed) return;
        isChossed = true;
        rateCount = star;
        StartCoroutine(I_Choose());
    }

    public IEnumerator I_Choose()
    {
        for (int i = 0; i <= rateCount && i < imgArray.Count; i++)
        {
            imgArray[i].sprite = goldStar;
            yield return new WaitForSeconds(0.1f);
        }
        if (rateCount >= 4)
        {
            reviewClient?.StartRequestReview();
            OnHide();
        }
        else
        {
            inputGo?.SetActive(true);
            btnRate?.transform.DOScale(Vector3.One, 0.5f);
            if (frame is not null && openHeight > frame.sizeDelta.Y) frame.DOSizeDelta(new Vector2(frame.sizeDelta.X, openHeight), 0.3f);
        }
    }

    /// <summary>The back key: the close button's action once the close button has come; before that it does nothing.</summary>
    public void OnBack()
    {
        if (btnRate is { } close && close.isActiveAndEnabled && close.transform.localScale.X > 0.5f) close.Press();
    }

    public void OnHide()
    {
        Prefs.SetInt(PrefKeys.ShowRate, 2);
        Prefs.Save();
        var go = gameObject;
        Tween.DelayedCall(1f, () => { if (go.IsAlive()) go.SetActive(false); }, ignoreTimeScale: true).SetTarget(this);
    }
}

/// <summary>Runs the in-app review flow; the store page opens when the review service cannot.</summary>
public sealed class ReviewClient : Component
{
    public IReviewService? reviewManager;
    public ReviewTicket? playReviewInfo;

    public void StartRequestReview() => StartCoroutine(RequestReview());

    private IEnumerator RequestReview()
    {
        reviewManager = InAppReview.Service;
        var request = reviewManager.RequestReviewFlow();
        yield return new WaitUntil(() => request.isDone);
        if (request.Error is not null)
        {
            OpenStorePage();
            yield break;
        }
        playReviewInfo = request.Result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo!);
        yield return new WaitUntil(() => launch.isDone);
        playReviewInfo = null;
        if (launch.Error is not null) OpenStorePage();
    }

    public const string Thanks = "Thank you for rating us!";

    /// <summary>
    /// Where the review cannot run: the game's store page when one is set. A desktop has no phone store to
    /// open the application's page in, so without one the player is thanked on screen.
    /// </summary>
    private static void OpenStorePage()
    {
        var page = Core.GameSettings.Current.storePageUrl;
        if (page.Length > 0) Application.OpenURL(page);
        else Runtime.Current.Platform.Toast(Thanks);
    }
}

/// <summary>Comes up whenever the device has no internet and goes away by itself when it returns.</summary>
public sealed class PopupInternetConnection : Component
{
    public GameObject? contentPopupGO;
    public Button? btnOk;
    public bool isShow;

    protected override void Awake() => btnOk?.onClick.AddListener(OnBtnOkClicked);

    protected override void Update()
    {
        var reach = Application.internetReachability;
        if (isShow && reach != NetworkReachability.NotReachable) OnHide();
        if (reach == NetworkReachability.NotReachable) OnShow();
    }

    public void OnShow()
    {
        if (isShow) return;
        contentPopupGO?.SetActive(true);
        isShow = true;
    }

    public void OnHide()
    {
        if (!isShow) return;
        isShow = false;
        AdGate.TryInitAndRequestAd();
        contentPopupGO?.SetActive(false);
    }

    /// <summary>Opens the system's Wi-Fi settings; the popup stays until the connection returns.</summary>
    public void OnBtnOkClicked() => DeviceSettings.OpenWifi();
}
