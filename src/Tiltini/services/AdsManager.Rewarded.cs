using System.Collections;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

public sealed partial class AdsManager
{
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
        if (!rewardByInterstitial && Take(RewardedSlot) is not null) ShowMessage(AdsNotReady);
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
        if (!rewardByInterstitial && Take(RewardedSlot) is { } earned)
            StartCoroutine(DeliverReward(earned));
        SetCanShowAOA();
    }

    private IEnumerator DeliverReward(Action reward)
    {
        yield return waitRewarded;
        Continuation.Run(reward);
    }
}
