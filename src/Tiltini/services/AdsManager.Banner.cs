/*
 * Creates the bottom banner through the advert SDK and switches it on and off. Creation runs half
 * a second after it is asked for and ends by showing the banner; a failed load schedules creation
 * again after a growing delay.
 */
using Tiltini.Platform.Services;

namespace Tiltini.Services;

public sealed partial class AdsManager
{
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
        // Records what was last asked for, not whether an advert has loaded; the toggle goes by
        // this flag.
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
        // The wait doubles with each failure in a row: 2 s, 4 s, up to 64 s from the sixth on.
        Retry(nameof(DelayInitBanner), RetryDelay(bannerRetryAttempt));
    }
}
