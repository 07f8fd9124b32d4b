using System.Collections;
using Tiltini.Core;
using Tiltini.Platform;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>Per-category counters that the item cells reset when an interstitial is shown for them.</summary>
public sealed class Capping(int bgChange, int glassChange, int toppingAdd, int decoAdd)
{
    public int bgChange = bgChange;
    public int glassChange = glassChange;
    public int toppingAdd = toppingAdd;
    public int decoAdd = decoAdd;
}

/// <summary>
/// The one gate for adverts. Every request carries a continuation, and it runs exactly once:
/// <see cref="ShowAdUnit"/>'s at once when no interstitial is shown, else when it has closed or
/// failed; <see cref="ShowRewardVideo"/>'s only when the reward is earned. Pacing: an interval
/// between interstitials, a quiet period for the app-open advert after any advert, nothing before
/// the first finished drink ("drank"), nothing with "NoAds", and nothing at all in debug builds.
/// The mediation SDK reports on the main thread; close events that do not belong to an advert on
/// screen (duplicates, strays) are ignored, and an advert that never appears counts as failed.
/// </summary>
public sealed class AdsManager : Component
{
    public const string AdsNotReady = "Ads not ready yet!";

    public bool doneAdsInterval = true;
    public WaitForSecondsRealtime waitRewarded = new(0.2f);
    private bool canShowAOA;
    public Capping capping = new(0, 0, 0, 0);
    public bool isBannerShowing, isMRecShowing, isAdsShowing;
    public int interstitialRetryAttempt, bannerRetryAttempt, rewardedRetryAttempt, rewardedInterstitialRetryAttempt;
    public int tracking_timeLoadAds, tracking_timeLoadAds2, ads_interval;
    private Routine? aoaRoutine, intervalRoutine;

    public static AdsManager? instance;
    public static Action? actionRewarded;
    public static Action? actionFullAds;
    public static string forceAdsPosition = "";
    public static string rewardAdsPosition = "";

    private enum ShowState { None, Requested, Displayed }
    private ShowState interstitialShow, rewardedShow;
    // Which advert owes the pending reward: a rewarded video (by its reward event) or an interstitial shown in its place (by closing).
    private bool rewardByInterstitial;
    private int interstitialShowId, rewardedShowId;
    private IAdMediationSdk? subscribedSdk;

    public bool CanShowAOA { get => canShowAOA; set => canShowAOA = value; }

    private static string InterstitialAdUnitId => GameSettings.Current.interstitialAdUnitId;
    private static string RewardedAdUnitId => GameSettings.Current.rewardedAdUnitId;
    private static string BannerAdUnitId => GameSettings.Current.bannerAdUnitId;
    public static string InterstitialAdUnitId_StartAds => GameSettings.Current.interstitialAdUnitIdStartAds;

    private static IAdMediationSdk? Sdk => Runtime.Current.GetService<IAdMediationSdk>();
    private static bool IsDebug => Master.Instance.isDebug;
    private static int IntervalSeconds => RemoteConfigControl.Live?.inter_ad_capping_time ?? RemoteConfigControl.Default_inter_ad_capping_time;
    private static int QuietSeconds => RemoteConfigControl.Live?.aoa_ad_capping_time ?? RemoteConfigControl.Default_aoa_ad_capping_time;
    private static float ShowTimeout => GameSettings.Current.advertShowTimeout;

    /// <summary>An interstitial or rewarded advert has been asked to show and has not closed yet.</summary>
    public bool IsAdvertOnScreen => interstitialShow != ShowState.None || rewardedShow != ShowState.None;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        actionRewarded = null;
        actionFullAds = null;
        forceAdsPosition = rewardAdsPosition = "";
        DontDestroyOnLoad(gameObject);
        if (IsDebug) return;

        AppOpenAdManager.Instance.LoadAd();
        capping = new Capping(0, 0, 0, 0);
        waitRewarded = new WaitForSecondsRealtime(0.2f);

        var sdk = Sdk;
        if (sdk is null)
        {
            Log.Warning("No advert network: no adverts in this run.");
            return;
        }
        Log.Error("Advert SDK: start-up begins");
        subscribedSdk = sdk;
        sdk.Initialized += OnSdkInitialized;
        sdk.Interstitial.Loaded += OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed += OnInterstitialLoadFailed;
        sdk.Interstitial.Displayed += OnInterstitialDisplayed;
        sdk.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
        sdk.Interstitial.Hidden += OnInterstitialHidden;
        sdk.Rewarded.Loaded += OnRewardedLoaded;
        sdk.Rewarded.LoadFailed += OnRewardedLoadFailed;
        sdk.Rewarded.Displayed += OnRewardedDisplayed;
        sdk.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
        sdk.Rewarded.Clicked += OnRewardedClicked;
        sdk.Rewarded.Hidden += OnRewardedHidden;
        sdk.Rewarded.RewardReceived += OnRewardReceived;
        sdk.Banner.Loaded += OnBannerLoaded;
        sdk.Banner.LoadFailed += OnBannerLoadFailed;
        sdk.Initialize(GameSettings.Current.advertSdkKey);
    }

    protected override void OnDestroy()
    {
        var sdk = subscribedSdk;
        if (sdk is null) return;
        subscribedSdk = null;
        sdk.Initialized -= OnSdkInitialized;
        sdk.Interstitial.Loaded -= OnInterstitialLoaded;
        sdk.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        sdk.Interstitial.Displayed -= OnInterstitialDisplayed;
        sdk.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
        sdk.Interstitial.Hidden -= OnInterstitialHidden;
        sdk.Rewarded.Loaded -= OnRewardedLoaded;
        sdk.Rewarded.LoadFailed -= OnRewardedLoadFailed;
        sdk.Rewarded.Displayed -= OnRewardedDisplayed;
        sdk.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        sdk.Rewarded.Clicked -= OnRewardedClicked;
        sdk.Rewarded.Hidden -= OnRewardedHidden;
        sdk.Rewarded.RewardReceived -= OnRewardReceived;
        sdk.Banner.Loaded -= OnBannerLoaded;
        sdk.Banner.LoadFailed -= OnBannerLoadFailed;
    }

    private void OnSdkInitialized()
    {
        Log.Error("Advert SDK: initialised");
        LoadInterstitial();
        Invoke(nameof(LoadRewardedAd), 0.3f);
        InitializeBannerAds();
    }

    // ---------------- gates ----------------

    public void SetDoneFirstUse()
    {
        Prefs.SetInt("drank", 1);
        Prefs.Save();
    }

    public bool IsDoneFirstUse() => Prefs.GetInt("drank", 0) == 1;
    public bool IsNoAds() => Prefs.GetInt("NoAds", 0) != 0;
    public bool CheckInternet() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Starts (or restarts) the app-open quiet period.</summary>
    public void SetCanShowAOA()
    {
        if (aoaRoutine is not null) StopCoroutine(aoaRoutine);
        aoaRoutine = StartCoroutine(QuietPeriod(QuietSeconds));
    }

    private IEnumerator QuietPeriod(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        canShowAOA = true;
        aoaRoutine = null;
    }

    /// <summary>Closes the interstitial gate and (re)starts its wait; the latest start decides when it opens.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        if (intervalRoutine is not null) StopCoroutine(intervalRoutine);
        intervalRoutine = StartCoroutine(AdsInterval(IntervalSeconds));
    }

    private IEnumerator AdsInterval(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        doneAdsInterval = true;
        intervalRoutine = null;
    }

    public void CheckResetAdsInterval()
    {
        if (!isAdsShowing) return;
        Log.Info("Reset AdsShowing");
        isAdsShowing = false;
        SetAdsInterval();
    }

    /// <summary>After connectivity returns: starts the SDK if it is not, and asks for every format again.</summary>
    public void TryInitAndRequestAd()
    {
        if (IsDebug) return;
        var sdk = Sdk;
        if (sdk is null) return;
        if (CheckInternet() && !sdk.IsInitialized) sdk.Initialize(GameSettings.Current.advertSdkKey);
        LoadRewardedAd();
        LoadInterstitial();
        InitializeBannerAds();
    }

    public void ShowMessage(string msg) => Runtime.Current.Platform.Toast(msg);

    private static float RetryDelay(int attempts) => MathF.Pow(2, Math.Min(6, attempts));

    /// <summary>Schedules one retry of <paramref name="method"/>; a newer schedule replaces an older one.</summary>
    private void Retry(string method, float delay)
    {
        CancelInvoke(method);
        Invoke(method, delay);
    }

    // ---------------- interstitials ----------------

    public void LoadFullAds() => LoadInterstitial();

    public void LoadInterstitial()
    {
        Log.Info("Load Full Ads");
        var sdk = Sdk;
        if (sdk is null || IsDebug) return;
        if (sdk.IsInitialized)
        {
            if (sdk.IsInterstitialReady(InterstitialAdUnitId))
            {
                Log.Info("Load Full Ads - AdsIsReady - Not Load");
                return;
            }
            sdk.LoadInterstitial(InterstitialAdUnitId);
            tracking_timeLoadAds = (int)Time.time;
        }
        else
        {
            interstitialRetryAttempt++;
            Retry(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
        }
    }

    private void OnInterstitialLoaded(string unitId)
    {
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string unitId, AdError error)
    {
        interstitialRetryAttempt++;
        Log.Info($"Interstitial failed to load with error code: {error.Code} ({error.Message}); retry in {RetryDelay(interstitialRetryAttempt)} s");
        Retry(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
    }

    /// <summary>
    /// Interstitial request. <paramref name="actionDone"/> runs exactly once: inside this call when no
    /// interstitial is shown, otherwise once it has closed or failed to show. <paramref name="hasAd"/>
    /// runs just before an interstitial is shown, and never otherwise.
    /// </summary>
    public void ShowAdUnit(Action actionDone, string position, Action? hasAd, bool ignore_ads_interval)
    {
        forceAdsPosition = position;
        canShowAOA = false;
        if (IsNoAds() || !IsDoneFirstUse() || IsDebug)
        {
            Continuation.Run(actionDone);
            canShowAOA = true;
            return;
        }
        if (!doneAdsInterval && !ignore_ads_interval)
        {
            Log.Info("miss time");
            canShowAOA = true;
            Continuation.Run(actionDone);
            return;
        }
        Attribution.Send("af_inters_ad_eligible");
        var sdk = Sdk;
        if (sdk is not null && !IsAdvertOnScreen && sdk.IsInterstitialReady(InterstitialAdUnitId))
        {
            Attribution.Send("af_inters_api_called");
            Log.Info("ad ready, show ad");
            doneAdsInterval = false;
            actionFullAds = actionDone;
            isAdsShowing = true;
            Continuation.Run(hasAd);
            BeginInterstitial(sdk, position);
            return;
        }
        Log.Info("ad not ready");
        Continuation.Run(actionDone);
        canShowAOA = true;
    }

    private void BeginInterstitial(IAdMediationSdk sdk, string position)
    {
        interstitialShow = ShowState.Requested;
        int id = ++interstitialShowId;
        StartCoroutine(ShowWatchdog(() => interstitialShow == ShowState.Requested && interstitialShowId == id,
            () => OnInterstitialDisplayFailed(InterstitialAdUnitId, new AdError(-1, "the advert did not appear in time"))));
        try { sdk.ShowInterstitial(InterstitialAdUnitId, position); }
        catch (Exception e) { OnInterstitialDisplayFailed(InterstitialAdUnitId, new AdError(-1, e.Message)); }
    }

    private IEnumerator ShowWatchdog(Func<bool> stillWaiting, Action fail)
    {
        yield return new WaitForSecondsRealtime(ShowTimeout);
        if (stillWaiting()) fail();
    }

    private void OnInterstitialDisplayed(string unitId)
    {
        if (interstitialShow != ShowState.Requested) return;
        interstitialShow = ShowState.Displayed;
        Attribution.Send("af_inters_displayed");
    }

    private void OnInterstitialHidden(string unitId)
    {
        if (interstitialShow == ShowState.None)
        {
            Log.Info("Interstitial closed, but none was on screen; ignored");
            return;
        }
        EndInterstitial(rewardEarned: true);
    }

    private void OnInterstitialDisplayFailed(string unitId, AdError error)
    {
        if (interstitialShow == ShowState.None)
        {
            Log.Info($"Interstitial display failure for none on screen ignored ({error.Message})");
            return;
        }
        Log.Info("Interstitial failed to display with error code: " + error);
        EndInterstitial(rewardEarned: false);
    }

    /// <summary>
    /// The interstitial on screen is over. Both slots are taken before anything runs, so a
    /// continuation that asks for the next advert never has its own request run by this one.
    /// </summary>
    private void EndInterstitial(bool rewardEarned)
    {
        interstitialShow = ShowState.None;
        var done = Interlocked.Exchange(ref actionFullAds, null);
        Action? reward = null;
        if (rewardByInterstitial)
        {
            rewardByInterstitial = false;
            reward = Interlocked.Exchange(ref actionRewarded, null);
        }
        SetAdsInterval();
        SetCanShowAOA();
        Retry(nameof(LoadInterstitial), 0.5f);

        Continuation.Run(done);
        if (reward is null) return;
        if (rewardEarned) Continuation.Run(reward);
        else
        {
            canShowAOA = true;
            ShowMessage(AdsNotReady);
        }
    }

    // ---------------- rewarded videos ----------------

    public void LoadRewardedAd()
    {
        var sdk = Sdk;
        if (sdk is null || IsDebug) return;
        if (sdk.IsInitialized && !sdk.IsRewardedReady(RewardedAdUnitId)) sdk.LoadRewarded(RewardedAdUnitId);
    }

    private void OnRewardedLoaded(string unitId)
    {
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string unitId, AdError error)
    {
        rewardedRetryAttempt++;
        Retry(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    /// <summary>
    /// Rewarded request. <paramref name="actionDone"/> is the reward: it runs once the player has
    /// earned it (0.2 s after the video's reward event, or when an interstitial shown in its place
    /// closes), and never when no advert can be shown, when the advert fails to show, or when the
    /// player leaves the video early. With no advert the player sees "Ads not ready yet!".
    /// </summary>
    public void ShowRewardVideo(Action actionDone, string position)
    {
        canShowAOA = false;
        rewardAdsPosition = position;
        if (IsDebug)
        {
            Continuation.Run(actionDone);
            return;
        }
        Attribution.Send("af_rewarded_ad_eligible");
        var sdk = Sdk;
        if (sdk is not null && !IsAdvertOnScreen)
        {
            if (sdk.IsRewardedReady(RewardedAdUnitId))
            {
                Attribution.Send("af_rewarded_api_called");
                actionRewarded = actionDone;
                rewardByInterstitial = false;
                isAdsShowing = true;
                BeginRewarded(sdk, position);
                return;
            }
            if (sdk.IsInterstitialReady(InterstitialAdUnitId))
            {
                Log.Info("ad ready, show ad");
                actionRewarded = actionDone;
                rewardByInterstitial = true;
                isAdsShowing = true;
                BeginInterstitial(sdk, position);
                return;
            }
        }
        canShowAOA = true;
        ShowMessage(AdsNotReady);
    }

    private void BeginRewarded(IAdMediationSdk sdk, string position)
    {
        rewardedShow = ShowState.Requested;
        int id = ++rewardedShowId;
        StartCoroutine(ShowWatchdog(() => rewardedShow == ShowState.Requested && rewardedShowId == id,
            () => OnRewardedDisplayFailed(RewardedAdUnitId, new AdError(-1, "the advert did not appear in time"))));
        try { sdk.ShowRewarded(RewardedAdUnitId, position); }
        catch (Exception e) { OnRewardedDisplayFailed(RewardedAdUnitId, new AdError(-1, e.Message)); }
    }

    private void OnRewardedDisplayed(string unitId)
    {
        if (rewardedShow == ShowState.Requested)
        {
            rewardedShow = ShowState.Displayed;
            Attribution.Send("af_rewarded_ad_displayed");
        }
        Retry(nameof(LoadRewardedAd), 0.5f);
    }

    private void OnRewardedDisplayFailed(string unitId, AdError error)
    {
        Retry(nameof(LoadRewardedAd), 0.5f);
        canShowAOA = true;
        if (rewardedShow == ShowState.None) return;
        rewardedShow = ShowState.None;
        Log.Info("Rewarded ad failed to display with error code: " + error);
        // The video was not watched: the reward is dropped, not left for some later advert to grant.
        if (!rewardByInterstitial && Interlocked.Exchange(ref actionRewarded, null) is not null) ShowMessage(AdsNotReady);
    }

    private void OnRewardedClicked(string unitId) => Log.Info("Rewarded ad clicked");

    private void OnRewardedHidden(string unitId)
    {
        Retry(nameof(LoadRewardedAd), 0.5f);
        SetCanShowAOA();
        // A reward event may still follow the closing; the pending reward waits for it.
        rewardedShow = ShowState.None;
    }

    private void OnRewardReceived(string unitId, AdReward reward)
    {
        if (!rewardByInterstitial && Interlocked.Exchange(ref actionRewarded, null) is { } earned)
            StartCoroutine(DeliverReward(earned));
        SetCanShowAOA();
    }

    private IEnumerator DeliverReward(Action reward)
    {
        yield return waitRewarded;
        Continuation.Run(reward);
    }

    // ---------------- banner ----------------

    public void InitializeBannerAds() => Retry(nameof(DelayInitBanner), 0.5f);

    public void DelayInitBanner()
    {
        var sdk = Sdk;
        if (sdk is null || IsDebug) return;
        var unit = BannerAdUnitId;
        sdk.CreateBanner(unit, BannerPosition.BottomCenter);
        sdk.SetBannerExtraParameter(unit, "adaptive_banner", "false");
        sdk.SetBannerBackgroundColor(unit, Color.black);
        sdk.SetBannerWidth(unit, Runtime.Current.Platform.ScreenSize.X);
        ShowBanner();
    }

    public void ShowBanner()
    {
        if (IsDebug) return;
        Sdk?.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
    }

    public void HideBanner()
    {
        Sdk?.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
    }

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) HideBanner();
        else ShowBanner();
    }

    private void OnBannerLoaded(string unitId)
    {
        bannerRetryAttempt = 0;
        Log.Info("Banner Loaded:" + unitId);
    }

    private void OnBannerLoadFailed(string unitId, AdError error)
    {
        bannerRetryAttempt++;
        Retry(nameof(DelayInitBanner), RetryDelay(bannerRetryAttempt));
    }

    // ---------------- returning to the app ----------------

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || instance != this || !canShowAOA || IsDebug) return;
        AppOpenAdManager.Instance.ShowAdIfAvailable(static () => { });
    }
}
