namespace Tiltini.Knife;

public static partial class Modules
{
    /// <summary>Continues a failed level: the panel closes, the knife comes back and the timer has at least a fifth of its time.</summary>
    public static void RebornMe() => State.Reborn?.Invoke();

    /// <summary>The reward of a completed video, by <see cref="typeReward"/>.</summary>
    public static void RewardVideo()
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
                State.CoinsChanged?.Invoke();
                boxShowVideo?.SetActive(false);
                break;
        }
    }
}
