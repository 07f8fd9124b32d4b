/*
 * Loads interstitials, shows them, and hands control back to the caller when they end. A request
 * either runs its continuation at once or parks it in a slot and starts a show, which moves from
 * None to Requested to Displayed and back to None. SDK events, a thrown exception and a timeout
 * all end a show through the same path, which empties the slots, restarts the pacing and schedules
 * the next load. The rewarded flow borrows this show when no video is ready.
 */
using System.Collections;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

public sealed partial class AdsManager
{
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
            // An SDK still starting up counts as a failed attempt, so the load is tried again
            // after 2 s, then 4 s, up to 64 s.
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
        // Keeps the app-open advert from appearing on a return to the app during this request; the
        // paths that show nothing set it back to true.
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
        // One show at a time: the state and the slots hold a single advert, so a request made
        // during another continues at once.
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
        // Set before the SDK call, because events that arrive while the state is None are ignored.
        interstitialShow = ShowState.Requested;
        // The number ties the timeout to this show: if show 1 has closed and show 2 is waiting
        // when the first timer ends, 1 no longer matches 2 and nothing fails.
        int id = ++interstitialShowId;
        StartCoroutine(ShowWatchdog(() => interstitialShow == ShowState.Requested && interstitialShowId == id,
            () => OnInterstitialDisplayFailed(InterstitialAdUnitId, new AdError(-1, "the advert did not appear in time"))));
        try { sdk.ShowInterstitial(InterstitialAdUnitId, position); }
        catch (Exception e) { OnInterstitialDisplayFailed(InterstitialAdUnitId, new AdError(-1, e.Message)); }
    }

    private IEnumerator ShowWatchdog(Func<bool> stillWaiting, Action fail)
    {
        // Counts real time, so a paused or slowed game clock does not hold up the timeout.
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
        // A close is accepted from Requested too, so a show whose displayed event never came still
        // ends.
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
        // Cleared first, so a repeated close event is ignored and a continuation may start another
        // show.
        interstitialShow = ShowState.None;
        var done = Take(FullAdsSlot);
        Action? reward = null;
        if (rewardByInterstitial)
        {
            rewardByInterstitial = false;
            reward = Take(RewardedSlot);
        }
        // Both waits restart before the continuations run, so a new request made by one already
        // meets the closed interval.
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
}
