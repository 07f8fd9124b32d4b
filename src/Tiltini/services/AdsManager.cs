using Tiltini.Core;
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
public sealed partial class AdsManager : Component
{
    public const string AdsNotReady = "Ads not ready yet!";

    public bool doneAdsInterval = true;
    public WaitForSecondsRealtime waitRewarded = new(0.2f);
    private bool canShowAOA;
    public Capping capping = new(0, 0, 0, 0);
    public bool isBannerShowing, isMRecShowing, isAdsShowing;
    public int interstitialRetryAttempt, bannerRetryAttempt, rewardedRetryAttempt, rewardedInterstitialRetryAttempt;
    public int tracking_timeLoadAds, tracking_timeLoadAds2, ads_interval;
    private RestartableWait? quietPeriod, adsInterval;

    private static readonly KeptInstance<AdsManager> Kept = new();
    private static readonly PerRuntime<Action?> RewardedSlot = new(), FullAdsSlot = new();
    private static readonly PerRuntime<string> ForcePositionSlot = new(static () => ""), RewardPositionSlot = new(static () => "");

    public static AdsManager? instance { get => Kept.Value; set => Kept.Value = value; }
    public static Action? actionRewarded { get => RewardedSlot.Value; set => RewardedSlot.Value = value; }
    public static Action? actionFullAds { get => FullAdsSlot.Value; set => FullAdsSlot.Value = value; }
    public static string forceAdsPosition { get => ForcePositionSlot.Value; set => ForcePositionSlot.Value = value; }
    public static string rewardAdsPosition { get => RewardPositionSlot.Value; set => RewardPositionSlot.Value = value; }

    /// <summary>Empties a continuation slot and gives what it held.</summary>
    private static Action? Take(PerRuntime<Action?> slot)
    {
        var held = slot.Value;
        slot.Value = null;
        return held;
    }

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
        if (!Kept.Claim(this)) return;
        // A new manager owes nothing: continuations of one that went away are dropped.
        actionRewarded = null;
        actionFullAds = null;
        forceAdsPosition = rewardAdsPosition = "";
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
        Prefs.SetInt(PrefKeys.Drank, 1);
        Prefs.Save();
    }

    public bool IsDoneFirstUse() => Prefs.GetInt(PrefKeys.Drank, 0) == 1;
    public bool IsNoAds() => Prefs.GetInt(PrefKeys.NoAds, 0) != 0;
    public bool CheckInternet() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Starts (or restarts) the app-open quiet period.</summary>
    public void SetCanShowAOA() => (quietPeriod ??= new RestartableWait(this, () => canShowAOA = true)).Restart(QuietSeconds);

    /// <summary>Closes the interstitial gate and (re)starts its wait; the latest start decides when it opens.</summary>
    public void SetAdsInterval()
    {
        doneAdsInterval = false;
        (adsInterval ??= new RestartableWait(this, () => doneAdsInterval = true)).Restart(IntervalSeconds);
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

    // ---------------- returning to the app ----------------

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || instance != this || !canShowAOA || IsDebug) return;
        AppOpenAdManager.Instance.ShowAdIfAvailable(static () => { });
    }
}
