using System.Numerics;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// Draws the desktop advert network over the game, on a canvas above every other: the banner at the
/// bottom of the picture, and for an interstitial, rewarded or app-open advert a dimmed screen with the
/// house advert card and its close button (a countdown first on cards; on the video a progress bar to
/// the reward). While an advert shows, the dimmed screen takes every touch and the back key.
/// </summary>
public sealed class AdvertOverlay : Component
{
    public const int SortingOrder = 30000;
    /// <summary>The banner strip's height on the canvas; screens keep their buttons above it.</summary>
    public const float BannerHeight = 172;

    private HouseAdNetwork? _network;
    private Canvas _canvas = null!;
    private Image _bannerStrip = null!, _banner = null!;
    private CanvasGroup _screen = null!;
    private RectTransform _card = null!;
    private Button _close = null!;
    private Image _closeIcon = null!, _videoFill = null!;
    private Text _countdown = null!, _caption = null!, _videoLabel = null!;
    private GameObject _video = null!;
    private HouseAdShow? _shown;
    private int _lastCount = -1;
    private int _lastVideoSeconds = -1;
    private bool _lastGranted;
    private bool _closing;
    /// <summary>
    /// Seconds of real time the dimmed screen fades once the advert has gone, taking touches all the while:
    /// long enough for the second click of a double click on the close button, which would otherwise land
    /// on whatever control lies under it.
    /// </summary>
    public const float FadeOutTime = 0.35f;

    /// <summary>Builds the overlay on a persistent canvas of its own.</summary>
    public static AdvertOverlay Create()
    {
        var canvas = UIFactory.Canvas("AdvertOverlay", SortingOrder);
        var overlay = canvas.gameObject.AddComponent<AdvertOverlay>();
        canvas.gameObject.AddComponent<Platform.Rendering.LeftOutOfPhotos>();
        overlay._canvas = canvas;
        overlay.Build();
        return overlay;
    }

    public bool BannerShown => _bannerStrip.gameObject.activeSelf;
    public bool AdvertShown => _screen.gameObject.activeSelf && !_closing;
    public Button CloseButton => _close;
    public Text CountdownLabel => _countdown;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        _network = Runtime.Current.GetService<HouseAdNetwork>();
        if (_network is null) gameObject.SetActive(false); // another network draws its own adverts
    }

    private void Build()
    {
        var root = _canvas.transform;

        // Banner: the network's background colour across the whole width, the house banner on it.
        _bannerStrip = UIFactory.Image(root, "BannerStrip", null, new Vector2(0, 0), new Vector2(CanvasSpace.Width, BannerHeight), Color.black, anchor: new Vector2(0.5f, 0f));
        _bannerStrip.rectTransform.pivot = new Vector2(0.5f, 0f);
        _banner = UIFactory.Image(_bannerStrip.transform, "Banner", Sprites.Get("advert_banner"), new Vector2(0, 6), new Vector2(1068, 158), anchor: new Vector2(0.5f, 0f));
        _banner.rectTransform.pivot = new Vector2(0.5f, 0f);
        _banner.raycastTarget = false;

        // Full-screen advert.
        var screen = UIFactory.Stretch(root, "Advert");
        _screen = screen.gameObject.AddComponent<CanvasGroup>();
        // The back key is the advert's while it shows: it closes it once the close button is there, as that
        // button does (a video closed early still earns nothing), and reaches nothing behind it.
        var overlay = screen.gameObject.AddComponent<Overlay>();
        overlay.takesBack = true;
        overlay.onBack.AddListener(() => { if (_close.interactable) _close.Press(); });
        var dim = screen.gameObject.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.03f, 0.09f, 0.86f);

        // Narrow enough to pass between the buttons that screens keep in the top corners (back, music),
        // shrinking a long caption rather than running under them.
        _caption = UIFactory.Text(screen, "Caption", "", 40, new Vector2(0, -120), new Vector2(620, 70), TextAnchor.MiddleCenter,
            new Color(1, 1, 1, 0.85f), anchor: new Vector2(0.5f, 1f));
        _caption.resizeTextForBestFit = true;
        _caption.resizeTextMinSize = 24;
        _caption.resizeTextMaxSize = 40;

        var card = UIFactory.Image(screen, "Card", Sprites.Get("advert_card"), new Vector2(0, 20), new Vector2(900, 1300));
        _card = card.rectTransform;
        var cardButton = card.gameObject.AddComponent<Button>();
        cardButton.targetGraphic = card;
        cardButton.pressScale = 0.99f;
        cardButton.onClick.AddListener(() => _network?.Click());

        // The close button sits on the card's top-left corner, away from the card's own "Ad" tag.
        _close = UIFactory.Button(_card, "Close", null, null, new Vector2(-420, 620), new Vector2(130, 130));
        _close.GetComponent<Image>()!.color = Color.clear; // only a touch area; the pictures below draw it
        _close.onClick.AddListener(() => _network?.Close());
        var disc = UIFactory.Image(_close.transform, "Countdown", Sprites.Get("round_button") ?? Sprites.Get("white"), Vector2.Zero, new Vector2(112, 112), new Color(0.25f, 0.22f, 0.35f, 0.95f));
        disc.raycastTarget = false;
        _countdown = UIFactory.Text(disc.transform, "Seconds", "3", 60, Vector2.Zero, new Vector2(112, 112), color: Color.white, bold: true);
        _closeIcon = UIFactory.Image(_close.transform, "Icon", Sprites.Get("icon_close"), Vector2.Zero, new Vector2(78, 78));
        _close.targetGraphic = _closeIcon;

        // Rewarded video: how long until the reward, under the card.
        _video = UIFactory.Rect(screen, "Video", new Vector2(0, 150), new Vector2(900, 150), anchor: new Vector2(0.5f, 0f)).gameObject;
        var track = UIFactory.Image(_video.transform, "Track", Sprites.Get("loading_bar_bg"), new Vector2(0, -30), new Vector2(820, 46));
        track.raycastTarget = false;
        _videoFill = UIFactory.Image(_video.transform, "Fill", Sprites.Get("loading_bar_fill"), new Vector2(0, -30), new Vector2(820, 46));
        _videoFill.type = Image.Type.Filled;
        _videoFill.fillMethod = Image.FillMethod.Horizontal;
        _videoFill.raycastTarget = false;
        _videoLabel = UIFactory.Text(_video.transform, "Label", "", 44, new Vector2(0, 40), new Vector2(900, 70), color: Color.white, bold: true);
        _videoLabel.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.5f);

        _screen.gameObject.SetActive(false);
        _bannerStrip.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var net = _network;
        if (net is null) return;
        var show = net.Showing;

        bool banner = net.BannerVisible && show is null;
        if (_bannerStrip.gameObject.activeSelf != banner) _bannerStrip.gameObject.SetActive(banner);
        if (banner) _bannerStrip.color = net.BannerBackground;

        if (show != _shown)
        {
            _shown = show;
            // The game stands still behind a full-screen advert.
            if (show is null) { Runtime.Current.Clock.Uncover(this); FadeOut(); }
            else { Runtime.Current.Clock.Cover(this); Open(show); }
        }
        if (show is not null) Tick(show);
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.Clock.Uncover(this);
        _shown = null;
    }

    private void FadeOut()
    {
        _closing = true;
        _screen.interactable = false;
        Tween.Kill(_screen);
        Tween.Kill(_card);
        _screen.DOFade(0f, FadeOutTime).SetUpdate(true).SetTarget(_screen).OnComplete(() =>
        {
            _closing = false;
            _screen.gameObject.SetActive(false);
        });
    }

    private void Open(HouseAdShow show)
    {
        _closing = false;
        _screen.interactable = true;
        _screen.gameObject.SetActive(true);
        _lastCount = -1;
        _lastVideoSeconds = -1;
        _lastGranted = false;
        _caption.text = show.Kind switch
        {
            HouseAdKind.Rewarded => "Watch the video to the end for your reward",
            HouseAdKind.AppOpen => "Welcome back! Your drink is waiting",
            _ => "Advertisement",
        };
        _video.SetActive(show.Kind == HouseAdKind.Rewarded);
        // A short pop-in, in real time: the game may be standing still behind the advert.
        Tween.Kill(_screen);
        Tween.Kill(_card);
        _screen.alpha = 0f;
        _screen.DOFade(1f, 0.2f).SetUpdate(true).SetTarget(_screen);
        _card.localScale = new Vector3(0.86f, 0.86f, 1f);
        _card.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(_card);
    }

    private void Tick(HouseAdShow show)
    {
        int count = (int)MathF.Ceiling(show.CloseCountdown);
        if (count != _lastCount)
        {
            _lastCount = count;
            bool canClose = count <= 0;
            _countdown.gameObject.SetActive(!canClose);
            _closeIcon.gameObject.SetActive(canClose);
            _close.interactable = canClose;
            if (!canClose) _countdown.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (show.Kind != HouseAdKind.Rewarded) return;
        _videoFill.fillAmount = 1f - show.VideoRemaining / HouseAdNetwork.VideoLength;
        int seconds = (int)MathF.Ceiling(show.VideoRemaining);
        if (seconds == _lastVideoSeconds && show.RewardGranted == _lastGranted) return;
        _lastVideoSeconds = seconds;
        _lastGranted = show.RewardGranted;
        _videoLabel.text = show.RewardGranted ? "<color=#FFD43B>Reward earned!</color>"
            : $"Reward in {seconds} s";
    }
}
