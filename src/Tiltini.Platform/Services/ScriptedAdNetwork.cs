/*
 * Stands in for the advert SDKs in tests: calls from the game are noted as text and have no
 * outcome until the test supplies one. The test sets the ready flags, completes initialization and
 * answers app-open loads in the order they came. AnswerAppOpenLoad hands out a ScriptedAppOpenAd,
 * whose Raise methods fire its events. The call log and the load queue each have their own lock,
 * as game and test may use different threads.
 */
namespace Tiltini.Platform.Services;

/// <summary>
/// An advert network that does only what it is told: tests say which adverts are ready and raise
/// every event themselves, in any order, any number of times, from any thread.
/// </summary>
public sealed class ScriptedAdNetwork : IAdMediationSdk, IAppOpenAdSdk
{
    /// <summary>
    /// Also serves as the lock for the log; Calls returns a copy, so a test can enumerate it while
    /// further calls are noted.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly List<(string unitId, Action<IAppOpenAd?, AdError?> answer)> _appOpenLoads = new();

    public bool IsInitialized { get; set; }
    public event Action? Initialized;
    public AdFormatEvents Interstitial { get; } = new();
    public AdFormatEvents Rewarded { get; } = new();
    public AdFormatEvents Banner { get; } = new();

    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    public string? SdkKey { get; private set; }

    /// <summary>Every call the game made, as "Operation argument ...".</summary>
    public IReadOnlyList<string> Calls { get { lock (_calls) return _calls.ToArray(); } }
    /// <summary>
    /// Matches by prefix: "LoadRewarded" counts loads for every unit, while "Load" also counts
    /// interstitial and app-open loads.
    /// </summary>
    public int CountCalls(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
    public void ClearCalls() { lock (_calls) _calls.Clear(); }

    private void Note(string call) { lock (_calls) _calls.Add(call); }

    /// <summary>The SDK reports that it has started.</summary>
    public void CompleteInitialization()
    {
        // Set before the event, so a handler that reads IsInitialized sees true.
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>
    /// Only notes the key; the SDK counts as started once the test calls CompleteInitialization.
    /// </summary>
    public void Initialize(string sdkKey) { SdkKey = sdkKey; Note("Initialize"); }
    public void LoadInterstitial(string unitId) => Note($"LoadInterstitial {unitId}");
    public bool IsInterstitialReady(string unitId) => InterstitialReady;
    /// <summary>
    /// Showing uses up the advert: the flag stays false until the test sets it again, and no event
    /// is raised here.
    /// </summary>
    public void ShowInterstitial(string unitId, string placement) { InterstitialReady = false; Note($"ShowInterstitial {unitId} {placement}"); }
    public void LoadRewarded(string unitId) => Note($"LoadRewarded {unitId}");
    public bool IsRewardedReady(string unitId) => RewardedReady;
    public void ShowRewarded(string unitId, string placement) { RewardedReady = false; Note($"ShowRewarded {unitId} {placement}"); }
    public void CreateBanner(string unitId, BannerPosition position) => Note($"CreateBanner {unitId} {position}");
    public void SetBannerExtraParameter(string unitId, string key, string value) => Note($"SetBannerExtraParameter {key}={value}");
    public void SetBannerBackgroundColor(string unitId, Color color) => Note($"SetBannerBackgroundColor {color}");
    public void SetBannerWidth(string unitId, float pixels) => Note($"SetBannerWidth {pixels}");
    public void ShowBanner(string unitId) => Note($"ShowBanner {unitId}");
    public void HideBanner(string unitId) => Note($"HideBanner {unitId}");

    public void Load(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        // Queued before it is noted, so a test that sees the call in Calls can already answer it.
        lock (_appOpenLoads) _appOpenLoads.Add((unitId, onLoaded));
        Note($"LoadAppOpen {unitId} {orientation}");
    }

    public int PendingAppOpenLoads { get { lock (_appOpenLoads) return _appOpenLoads.Count; } }

    /// <summary>Answers the oldest app-open load on the calling thread: an advert, or the error.</summary>
    public ScriptedAppOpenAd? AnswerAppOpenLoad(AdError? error = null)
    {
        (string unitId, Action<IAppOpenAd?, AdError?> answer) load;
        lock (_appOpenLoads)
        {
            if (_appOpenLoads.Count == 0) throw new InvalidOperationException("no app-open load is pending");
            // Oldest first: after loads A and B, the first answer goes to A and the second to B.
            load = _appOpenLoads[0];
            _appOpenLoads.RemoveAt(0);
        }
        var ad = error is null ? new ScriptedAppOpenAd(load.unitId) : null;
        // Called outside the lock, so the callback can start another load without other threads
        // waiting on the queue. It gets either an advert or an error, the other being null.
        load.answer(ad, error);
        return ad;
    }
}

/// <summary>An app-open advert whose events a test raises.</summary>
public sealed class ScriptedAppOpenAd(string unitId) : IAppOpenAd
{
    private int _shows;

    public string UnitId { get; } = unitId;
    public int Shows => Volatile.Read(ref _shows);
    public bool Destroyed { get; private set; }

    public event Action? Presented;
    public event Action? Impression;
    public event Action<AdRevenue>? Paid;
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;

    /// <summary>
    /// Only counts; the test raises Presented or FailedToPresent itself. The increment is atomic,
    /// so shows from several threads are not lost.
    /// </summary>
    public void Show() => Interlocked.Increment(ref _shows);
    /// <summary>
    /// Sets a flag and keeps the subscribers, so a test can still raise events after the game
    /// destroyed the advert.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void RaisePresented() => Presented?.Invoke();
    public void RaiseImpression() => Impression?.Invoke();
    public void RaisePaid(AdRevenue value) => Paid?.Invoke(value);
    public void RaiseDismissed() => Dismissed?.Invoke();
    public void RaiseFailedToPresent(AdError error) => FailedToPresent?.Invoke(error);
}
