using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// The app-open advert, offered at start-up and when the player comes back to the app. Its SDK
/// answers on a thread of its own: the caller's continuation runs on that thread (exactly once,
/// whichever of paid, dismissed or failed comes first), and everything that touches the game's
/// state is handed to the main thread.
/// </summary>
public sealed class AppOpenAdManager
{
    private static readonly PerRuntime<AppOpenAdManager?> Slot = new();

    private readonly Runtime _runtime;
    private IAppOpenAd? ad;
    private bool isShowingAd;
    public bool hasShowOpenApp;
    private int tierIndex = 1;
    /// <summary>The continuation of the advert on screen; each show has its own, so late events of an old advert run nothing.</summary>
    private static OnceAction? actionFullAds { get => PendingSlot.Value; set => PendingSlot.Value = value; }
    private static readonly PerRuntime<OnceAction?> PendingSlot = new();

    private AppOpenAdManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The manager of the running game, made on first use.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var rt = Runtime.Current;
            return Slot[rt] ??= new AppOpenAdManager(rt);
        }
    }

    public static string ID_TIER_1 => GameSettings.Current.appOpenAdUnitId;
    public static string ID_TIER_2 => GameSettings.Current.appOpenAdUnitId;
    public static string ID_TIER_3 => GameSettings.Current.appOpenAdUnitId;

    public bool IsAdAvailable => ad is not null;
    public bool IsShowingAd => isShowingAd;
    public int TierIndex => tierIndex;

    /// <summary>Seconds of real time a shown advert may take to appear before it counts as failed.</summary>
    public static float ShowTimeout => GameSettings.Current.advertShowTimeout;

    private static bool IsDebug => Master.Instance.isDebug;

    /// <summary>Requests an app-open advert unless one is loaded.</summary>
    public void LoadAd()
    {
        if (ad is not null) return;
        var key = RemoteConfigControl.Live?.aoa_key;
        string unit = string.IsNullOrEmpty(key) ? ID_TIER_1 : key;
        if (IsDebug) return;
        var sdk = _runtime.GetService<IAppOpenAdSdk>();
        if (sdk is null) return;
        var dispatcher = _runtime.Dispatcher;
        sdk.Load(unit, AdOrientation.Portrait, (loaded, error) => dispatcher.Enqueue(() => OnLoaded(loaded, error)));
    }

    private void OnLoaded(IAppOpenAd? loaded, AdError? error)
    {
        if (loaded is null || error is not null)
        {
            Log.Info($"Failed to load the ad. (reason: {error?.Message ?? "no advert"})");
            tierIndex++;
            if (tierIndex > 3) { tierIndex = 1; return; }
            LoadAd();
            return;
        }
        if (ad is not null)
        {
            // A second answer while one advert is held: keep the first.
            loaded.Destroy();
            return;
        }
        ad = loaded;
        tierIndex = 1;
    }

    /// <summary>
    /// Shows the loaded advert if it is allowed. <paramref name="actionDone"/> runs exactly once: at
    /// once when nothing is shown, otherwise at the first of paid, dismissed and failed, possibly on
    /// the SDK's thread. An advert that has not appeared within <see cref="ShowTimeout"/> counts as failed.
    /// </summary>
    public void ShowAdIfAvailable(Action actionDone)
    {
        var remote = RemoteConfigControl.Live;
        if ((remote?.open_ad_on_off ?? RemoteConfigControl.Default_open_ad_on_off) == 0 || IsDebug || Prefs.GetInt(PrefKeys.Drank, 0) == 0)
        {
            if (remote is not null) remote.isStart = false;
            Continuation.Run(actionDone);
            return;
        }
        if (ad is null || isShowingAd || Prefs.GetInt(PrefKeys.NoAds, 0) != 0)
        {
            Continuation.Run(actionDone);
            return;
        }

        var shown = ad;
        var done = new OnceAction(actionDone);
        actionFullAds = done;
        isShowingAd = true;
        var dispatcher = _runtime.Dispatcher;
        shown.Presented += () =>
        {
            done.MarkPresented();
            Log.Info("Displayed app open ad");
        };
        shown.Impression += static () => Log.Info("Recorded ad impression");
        shown.Paid += v =>
        {
            done.Run();
            Log.Info($"Received paid event. (currency: {v.CurrencyCode}, value: {v.Value}");
        };
        shown.Dismissed += () =>
        {
            done.Run();
            dispatcher.Enqueue(() => Gone(shown, done));
        };
        shown.FailedToPresent += e =>
        {
            Log.Info($"App open ad failed to present with error: {e.Message}");
            done.Run();
            dispatcher.Enqueue(() => Gone(shown, done));
        };
        Tween.DelayedCall(ShowTimeout, () =>
        {
            if (done.Presented || done.HasRun) return;
            Log.Warning("App open ad did not appear in time; going on without it.");
            done.Run();
            Gone(shown, done);
        });
        try { shown.Show(); }
        catch (Exception e)
        {
            Log.Error($"App open ad could not be shown: {e.Message}");
            done.Run();
            Gone(shown, done);
        }
    }

    /// <summary>The advert is over (dismissed, failed or timed out): forget it and load the next one.</summary>
    private void Gone(IAppOpenAd shown, OnceAction show)
    {
        if (ad != shown) return;
        ad = null;
        if (actionFullAds == show) actionFullAds = null;
        isShowingAd = false;
        shown.Destroy();
        LoadAd();
    }
}
