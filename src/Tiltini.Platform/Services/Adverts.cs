namespace Tiltini.Platform.Services;

/// <summary>Why an advert did not load or show.</summary>
public readonly record struct AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded advert grants.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>Revenue an advert network reports for one impression.</summary>
public readonly record struct AdRevenue(string CurrencyCode, double Value);

public enum BannerPosition { BottomCenter, TopCenter }

public enum AdOrientation { Portrait, Landscape }

/// <summary>
/// The events of one advert format as a mediation network reports them. A network raises them on
/// the main thread; the raise operations are public so that a host or a test can script any order.
/// </summary>
public sealed class AdFormatEvents
{
    public event Action<string>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string>? Displayed;
    public event Action<string, AdError>? DisplayFailed;
    public event Action<string>? Clicked;
    public event Action<string>? Hidden;
    public event Action<string, AdRevenue>? RevenuePaid;
    /// <summary>Rewarded format only.</summary>
    public event Action<string, AdReward>? RewardReceived;

    public void RaiseLoaded(string unitId) => Loaded?.Invoke(unitId);
    public void RaiseLoadFailed(string unitId, AdError error) => LoadFailed?.Invoke(unitId, error);
    public void RaiseDisplayed(string unitId) => Displayed?.Invoke(unitId);
    public void RaiseDisplayFailed(string unitId, AdError error) => DisplayFailed?.Invoke(unitId, error);
    public void RaiseClicked(string unitId) => Clicked?.Invoke(unitId);
    public void RaiseHidden(string unitId) => Hidden?.Invoke(unitId);
    public void RaiseRevenuePaid(string unitId, AdRevenue revenue) => RevenuePaid?.Invoke(unitId, revenue);
    public void RaiseRewardReceived(string unitId, AdReward reward) => RewardReceived?.Invoke(unitId, reward);
}

/// <summary>
/// The mediation advert SDK: interstitial, rewarded and banner adverts. All calls and all events
/// are on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    bool IsInitialized { get; }
    /// <summary>Raised once the SDK has started after <see cref="Initialize"/>.</summary>
    event Action? Initialized;
    /// <summary>Starts the SDK with the publisher's key.</summary>
    void Initialize(string sdkKey);

    AdFormatEvents Interstitial { get; }
    AdFormatEvents Rewarded { get; }
    AdFormatEvents Banner { get; }

    void LoadInterstitial(string unitId);
    bool IsInterstitialReady(string unitId);
    void ShowInterstitial(string unitId, string placement);

    void LoadRewarded(string unitId);
    bool IsRewardedReady(string unitId);
    void ShowRewarded(string unitId, string placement);

    /// <summary>Creates (or re-creates) the banner of a unit; it loads by itself.</summary>
    void CreateBanner(string unitId, BannerPosition position);
    void SetBannerExtraParameter(string unitId, string key, string value);
    void SetBannerBackgroundColor(string unitId, Color color);
    void SetBannerWidth(string unitId, float pixels);
    void ShowBanner(string unitId);
    void HideBanner(string unitId);
}

/// <summary>
/// The app-open advert SDK. Unlike the mediation SDK it answers on a thread of its own: the load
/// callback and every event of an advert may arrive on any thread.
/// </summary>
public interface IAppOpenAdSdk
{
    /// <summary>Requests an advert; <paramref name="onLoaded"/> receives it, or null and the reason.</summary>
    void Load(string unitId, AdOrientation orientation, Action<IAppOpenAd?, AdError?> onLoaded);
}

/// <summary>One loaded app-open advert; it can be shown once.</summary>
public interface IAppOpenAd
{
    event Action? Presented;
    event Action? Impression;
    event Action<AdRevenue>? Paid;
    event Action? Dismissed;
    event Action<AdError>? FailedToPresent;
    void Show();
    void Destroy();
}

/// <summary>The attribution service: named events without values.</summary>
public interface IAttributionService
{
    void SendEvent(string name);
}
