namespace Tiltini.Services;

/// <summary>
/// How screens ask for adverts: through the advert manager when there is one, and straight on to the
/// continuation when there is none (a scene started on its own), so navigation never waits on adverts.
/// </summary>
public static class AdGate
{
    public static void ShowAdUnit(Action actionDone, string position, Action? hasAd = null, bool ignoreAdsInterval = false)
    {
        if (AdsManager.instance.IsAlive()) AdsManager.instance!.ShowAdUnit(actionDone, position, hasAd, ignoreAdsInterval);
        else actionDone();
    }

    public static void ShowRewardVideo(Action actionDone, string position)
    {
        if (AdsManager.instance.IsAlive()) AdsManager.instance!.ShowRewardVideo(actionDone, position);
        else Log.Warning("No advert manager: the reward for \"" + position + "\" cannot be earned");
    }

    public static void SetDoneFirstUse()
    {
        if (AdsManager.instance.IsAlive()) AdsManager.instance!.SetDoneFirstUse();
        else { Prefs.SetInt(PrefKeys.Drank, 1); Prefs.Save(); }
    }

    public static void TryInitAndRequestAd()
    {
        if (AdsManager.instance.IsAlive()) AdsManager.instance!.TryInitAndRequestAd();
    }
}
