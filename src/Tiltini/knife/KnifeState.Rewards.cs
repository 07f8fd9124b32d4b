namespace Tiltini.Knife;

public sealed partial class KnifeState
{
    /// <summary>The coin price of the next continue in this level.</summary>
    public int RebornPrice => 10 * countTimeRebornCoin + 10;

    /// <summary>Continues a failed level: the panel closes, the knife comes back and the timer has at least a fifth of its time.</summary>
    public void RebornMe() => Reborn?.Invoke();

    /// <summary>The reward of a completed video, by <see cref="typeReward"/>.</summary>
    public void RewardVideo()
    {
        switch (typeReward)
        {
            case 0:
                RebornMe();
                countTimeAdAllow++;
                break;
            case 1:
                timeReward++;
                Prefs.SetInt(KnifeKeys.Coins, Prefs.GetInt(KnifeKeys.Coins, 0) + 200);
                CoinsChanged?.Invoke();
                boxShowVideo?.SetActive(false);
                break;
        }
    }

    /// <summary>Counts a call towards the interstitial popup, shown every <see cref="timeInterAdShow"/> calls.</summary>
    public void CheckShowInterAd()
    {
        countTimeInterAd++;
        if (countTimeInterAd >= timeInterAdShow)
        {
            interPopupBox?.SetActive(true);
            countTimeInterAd = 0;
        }
        if (Time.time - oldTime > 60f) oldTime = Time.time;
    }

    public void CheckShowVideoAd() { }

    /// <summary>
    /// Counts a good throw towards the celebration sound, or starts the count again. The sound comes
    /// after <see cref="timePlayWow"/> good throws in a row.
    /// </summary>
    public void CheckPlayWow(bool reset)
    {
        if (reset) { countPlayWow = 0; return; }
        countPlayWow++;
        if (countPlayWow < timePlayWow) return;
        countPlayWow = 0;
        PlayWow?.Invoke();
    }
}
