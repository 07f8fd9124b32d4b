namespace Tiltini.Knife;

public static partial class Modules
{
    /// <summary>Counts a call towards the interstitial popup, shown every <see cref="timeInterAdShow"/> calls.</summary>
    public static void CheckShowInterAd()
    {
        countTimeInterAd++;
        if (countTimeInterAd >= timeInterAdShow)
        {
            interPopupBox?.SetActive(true);
            countTimeInterAd = 0;
        }
        if (Time.time - oldTime > 60f) oldTime = Time.time;
    }

    public static void CheckShowVideoAd() { }
}
