namespace Tiltini.Knife.Game;

/// <summary>
/// The triple-speed boost: while it runs every cut scores and fills three times as much. It runs
/// <see cref="timeShow"/> seconds of play; the menu state holds its countdown.
/// </summary>
public sealed class XSpeedController : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public const string ShowState = "Bar3XProcessShow", HideState = "Bar3XProcessHide", MenuState = KnifeCamera.MenuState;

    public float timeShow = 120f;
    public Image? process;
    public Animator? myAni;

    [NotCopied] private float runProcess;
    [NotCopied] private bool startRun;

    public bool Running => startRun;
    public float TimeLeft => runProcess;

    public void CallStart()
    {
        runProcess = timeShow;
        if (process is not null) process.fillAmount = 1f;
        knifeState.xSpeed = 3;
        startRun = true;
        GetComponent<Animator>()?.Play(ShowState);
    }

    /// <summary>Asks the legacy advert settings for a speed video; they show none, so no boost comes of it.</summary>
    public void CallWatchAd()
    {
        if (runProcess > 0f) return;
        knifeState.typeReward = 2;
        AdsSettings.showRewardedVideoCombination();
    }

    /// <summary>Ends a running boost at once (a new visit of the scene starts without one).</summary>
    public void StopBoost()
    {
        runProcess = 0f;
        startRun = false;
        knifeState.xSpeed = 1;
        if (process is not null) process.fillAmount = 0f;
    }

    protected override void Update()
    {
        if (!startRun) return;
        if (myAni is not null && myAni.GetCurrentState().IsName(MenuState)) return;
        runProcess -= Time.deltaTime;
        if (runProcess <= 0f)
        {
            runProcess = 0f;
            knifeState.xSpeed = 1;
            startRun = false;
            GetComponent<Animator>()?.Play(HideState);
        }
        if (process is not null) process.fillAmount = timeShow > 0f ? runProcess / timeShow : 0f;
    }
}

/// <summary>
/// The legacy advert settings the boost bar and the coin-video button ask: they show no advert and
/// never complete a video, so the rewards they would pay never come. One lives for the whole game.
/// </summary>
public sealed class AdsSettings : Component
{
    private static readonly PerRuntime<int> Rewarded = new();
    public static int rewared { get => Rewarded.Value; set => Rewarded.Value = value; }
    public string[] adNetworks = ["none", "none"];
    public string bannerUnitId = "", interstitialUnitId = "", rewardedUnitId = "";
    public int random;

    // The first one of the running game, kept across scenes; later copies remove themselves.
    private static readonly PerRuntime<AdsSettings?> Live = new();

    protected override void Awake()
    {
        Log.Info("hackyhack: awake function called");
        if (Live.Value is { } first && first.IsAlive() && first != this)
        {
            Destroy(gameObject);
            return;
        }
        Live.Value = this;
        DontDestroyOnLoad(gameObject);
    }

    public static void showBanner() { }
    public static bool showInterstitialCombination() => true;
    public static void showRewardedVideoCombination() { }
    public static void HideBannerAd() { }

    public static void handleCompletedRewardedVideo(int reward)
    {
        Log.Info("hackyhack: Rewarded Video Complete Here!");
        // A static entry: nothing hands it a state, so it takes the running game's.
        KnifeState.Of(Runtime.Current).RewardVideo();
    }
}
