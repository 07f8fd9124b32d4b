using Tiltini.Knife.UI;
using Tiltini.Services;

namespace Tiltini.Knife.Game;

/// <summary>
/// The buttons of the mode's panels. Each asks the advert manager for an interstitial at its own
/// placement and does its work when that is over (at once when no advert shows).
/// </summary>
public sealed partial class ButtonManager : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    /// <summary>The panel this button belongs to, hidden by its action.</summary>
    public GameObject? panel;
    /// <summary>The panel's sound.</summary>
    public AudioSource? panelSound;
    /// <summary>The sound a coin continue makes.</summary>
    public AudioSource? audioCoin;

    private static void Advert(Action done, string placement)
    {
        if (AdsManager.instance is { } ads) ads.ShowAdUnit(done, placement, null, false);
        else done();
    }

    private void HidePanel()
    {
        panelSound?.Play();
        panel?.SetActive(false);
    }

    private static AudioSource? CameraSound => Camera.main?.GetComponent<AudioSource>();

    public void NextLevel() => Advert(() =>
    {
        HidePanel();
        CameraSound?.Play();
        GameManager.Current?.GoNextLevel();
    }, KnifePlacements.NextLevel);

    public void NoThanks() => Advert(() =>
    {
        HidePanel();
        CameraSound?.Play();
        GameManager.Current?.RestartLevel();
    }, KnifePlacements.NoThanks);

    public void ExitYes() => Advert(() =>
    {
        HidePanel();
        GameManager.Current?.LeaveLevel();
    }, KnifePlacements.Back);

    public void ExitNo() => Advert(() =>
    {
        panelSound?.Play();
        GameManager.Current?.Resume();
        panel?.SetActive(false);
    }, KnifePlacements.No);

    public void Continue() => Advert(() =>
    {
        Log.Info("continue");
        HidePanel();
    }, KnifePlacements.Continue);

    public void CloseObject(GameObject parent) => Advert(() => parent.SetActive(false), KnifePlacements.Close);

    public void CloseMe() => transform.parent?.gameObject.SetActive(false);

    public void QuitGame() => Application.Quit();

    /// <summary>A continue for coins: 10 for the first in a level, 10 more for each after it.</summary>
    public void ContinueBuyCoin() => Advert(() =>
    {
        int c = knifeState.countTimeRebornCoin;
        if (c < 0) return;
        int price = 10 * c + 10;
        if (Prefs.GetInt(KnifeKeys.Coins, 0) < price)
        {
            Noti.Show("Not enough GOLD");
            return;
        }
        audioCoin?.Play();
        Prefs.SetInt(KnifeKeys.Coins, Prefs.GetInt(KnifeKeys.Coins, 0) - price);
        knifeState.CoinsChanged?.Invoke();
        knifeState.RebornMe();
        knifeState.countTimeRebornCoin++;
    }, KnifePlacements.ContinueByCoin);

    /// <summary>A continue for a rewarded video.</summary>
    public void WatchVideo()
    {
        void Earned()
        {
            panelSound?.Play();
            knifeState.RebornMe();
            knifeState.countTimeRebornCoin++;
        }
        if (AdsManager.instance is { } ads) ads.ShowRewardVideo(Earned, KnifePlacements.EndGame);
        else Earned();
    }

    public void WatchVideoGetCoin() => knifeState.typeReward = 1;
}
