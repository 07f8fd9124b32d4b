/*
 * Forwards static names to one KnifeState, keeping no data of its own: a read or write here lands
 * on the same fields that the components use. Each access looks the state up again through
 * Runtime.Current, so the same name reaches another state once another game is current. The values
 * set here, such as tier tables, thresholds and counters, steer the methods at the end, which do
 * their work on the state. Some results, such as the cocktail progress, are only as fresh as the
 * last update call.
 */
namespace Tiltini.Knife;

/// <summary>
/// The mode's shared names, over the running game's <see cref="KnifeState"/>: for code that has no state
/// handed to it (tests, tools). The mode's components use the state their scene builder gave them.
/// </summary>
public static class Modules
{
    /// <summary>The state of the running game.</summary>
    public static KnifeState State => KnifeState.Of(Runtime.Current);

    /// <summary>
    /// The lookup creates and registers the state when the game has none, so even a plain read
    /// through these names can bring one into being with its default values.
    /// </summary>
    private static KnifeState S => State;

    public static object? FBController { get => S.FBController; set => S.FBController = value; }
    public static string myFBId { get => S.myFBId; set => S.myFBId = value; }
    public static string myFBName { get => S.myFBName; set => S.myFBName = value; }
    public static string myFBAvatarLink { get => S.myFBAvatarLink; set => S.myFBAvatarLink = value; }
    public static Sprite? myFBAvatar { get => S.myFBAvatar; set => S.myFBAvatar = value; }

    public static List<GameObject>? listFriuts { get => S.listFriuts; set => S.listFriuts = value; }
    public static List<GameObject>? listBooms { get => S.listBooms; set => S.listBooms = value; }
    public static List<IndexLevelFruits>? listIndexFruits { get => S.listIndexFruits; set => S.listIndexFruits = value; }
    public static List<IndexLevelFruits>? listIndexBooms { get => S.listIndexBooms; set => S.listIndexBooms = value; }
    public static GameObject? barCocktail { get => S.barCocktail; set => S.barCocktail = value; }
    public static GameObject? boxCocktail { get => S.boxCocktail; set => S.boxCocktail = value; }
    public static GameObject? boxShowVideo { get => S.boxShowVideo; set => S.boxShowVideo = value; }
    /// <summary>
    /// Tiers must be in rising level order: the update takes the last one at or below the level as
    /// current and the one after it as next.
    /// </summary>
    public static List<LevelCocktail>? listLevelCocktail { get => S.listLevelCocktail; set => S.listLevelCocktail = value; }
    public static List<LevelBadge>? listLevelBadge { get => S.listLevelBadge; set => S.listLevelBadge = value; }
    /// <summary>
    /// Each UpdateListCocktailNow call puts a new list here, so a reference kept from before does
    /// not see later unlocks.
    /// </summary>
    public static List<Sprite>? listCocktailNow { get => S.listCocktailNow; set => S.listCocktailNow = value; }
    public static GameObject? effectExlosion { get => S.effectExlosion; set => S.effectExlosion = value; }

    public static int TotalFruit { get => S.TotalFruit; set => S.TotalFruit = value; }
    public static int xSpeed { get => S.xSpeed; set => S.xSpeed = value; }
    public static int indexAvatar { get => S.indexAvatar; set => S.indexAvatar = value; }
    public static int useMyAvatar { get => S.useMyAvatar; set => S.useMyAvatar = value; }
    public static ITexture? imageAvatar { get => S.imageAvatar; set => S.imageAvatar = value; }
    public static int timeChangeBG { get => S.timeChangeBG; set => S.timeChangeBG = value; }
    public static int countTimeChangeBG { get => S.countTimeChangeBG; set => S.countTimeChangeBG = value; }
    public static GameObject? playWow { get => S.playWow; set => S.playWow = value; }
    public static int timePlayWow { get => S.timePlayWow; set => S.timePlayWow = value; }
    public static GameObject? interPopupBox { get => S.interPopupBox; set => S.interPopupBox = value; }
    /// <summary>
    /// Picks what RewardVideo gives: 0 continues the level, 1 adds 200 coins, and other values give
    /// nothing.
    /// </summary>
    public static int typeReward { get => S.typeReward; set => S.typeReward = value; }
    public static int timeReward { get => S.timeReward; set => S.timeReward = value; }
    public static int countLevel { get => S.countLevel; set => S.countLevel = value; }
    public static int firstCoinReward { get => S.firstCoinReward; set => S.firstCoinReward = value; }
    public static int nextCoinReward { get => S.nextCoinReward; set => S.nextCoinReward = value; }
    public static int timeInterAdShow { get => S.timeInterAdShow; set => S.timeInterAdShow = value; }
    public static int countTimeInterAd { get => S.countTimeInterAd; set => S.countTimeInterAd = value; }
    public static int timeWatchAdAllow { get => S.timeWatchAdAllow; set => S.timeWatchAdAllow = value; }
    public static int countTimeAdAllow { get => S.countTimeAdAllow; set => S.countTimeAdAllow = value; }
    /// <summary>
    /// Sets the continue price: at 0 it is 10 coins, at 2 it is 30. Continues by video raise it
    /// too.
    /// </summary>
    public static int countTimeRebornCoin { get => S.countTimeRebornCoin; set => S.countTimeRebornCoin = value; }
    public static float oldTime { get => S.oldTime; set => S.oldTime = value; }
    public static GameObject? boxFailed { get => S.boxFailed; set => S.boxFailed = value; }
    /// <summary>
    /// Must be plain digits for the offer's purchase to go through, as it is parsed as the knife
    /// number and also ends the ownership key.
    /// </summary>
    public static string knifeName { get => S.knifeName; set => S.knifeName = value; }
    public static int knifeCost { get => S.knifeCost; set => S.knifeCost = value; }
    public static string keyRemoveAd { get => S.keyRemoveAd; set => S.keyRemoveAd = value; }
    public static string keySpecial { get => S.keySpecial; set => S.keySpecial = value; }
    public static GameObject? myBadge { get => S.myBadge; set => S.myBadge = value; }
    public static int oldIndexBadge { get => S.oldIndexBadge; set => S.oldIndexBadge = value; }
    public static float requestTime { get => S.requestTime; set => S.requestTime = value; }
    public static float maxTime { get => S.maxTime; set => S.maxTime = value; }
    public static int maxScoreGet { get => S.maxScoreGet; set => S.maxScoreGet = value; }

    public static Sprite? cocktailNext => S.cocktailNext;
    /// <summary>
    /// Share of the way from the current tier to the next: with tiers at 5 and 10, level 7 gives (7
    /// - 5) / (10 - 5) = 0.4. At the last tier it is 1.
    /// </summary>
    public static float processCocktail => S.processCocktail;
    public static bool endProcess => S.endProcess;

    public static int RebornPrice => S.RebornPrice;
    public static bool CheckChristmas() => KnifeState.CheckChristmas();
    /// <summary>
    /// With the default threshold of 8, the eighth call without a reset plays the sound and
    /// restarts the count.
    /// </summary>
    public static void CheckPlayWow(bool reset) => S.CheckPlayWow(reset);
    public static void RebornMe() => S.RebornMe();
    public static void RewardVideo() => S.RewardVideo();
    public static void CheckShowInterAd() => S.CheckShowInterAd();
    public static void CheckShowVideoAd() => S.CheckShowVideoAd();
    public static void UpdateListCocktailNow() => S.UpdateListCocktailNow();
    /// <summary>
    /// The comparison is strict: with tiers at 5, 10 and 15, level 10 gives index 0 and level 11
    /// gives 1. Index 0 also comes back when no tier is passed or no table is set.
    /// </summary>
    public static int BadgeTier(int level) => S.BadgeTier(level);
    /// <summary>
    /// The first call with a filled table only records the tier and shows its badge; later calls
    /// start the animation when the tier differs from the recorded one.
    /// </summary>
    public static void CheckNewBadge() => S.CheckNewBadge();
    public static Sprite? GetBadgeForLevel(int level) => S.GetBadgeForLevel(level);
    public static Sprite? CurrentBadge => S.CurrentBadge;
    /// <summary>
    /// Needs an exact level match, so an unlock level that is skipped is not announced later.
    /// </summary>
    public static void CheckShowNewFruits() => S.CheckShowNewFruits();
    public static System.Collections.IEnumerator PostScore(Action<bool> callBack) => KnifeState.PostScore(callBack);
    public static System.Collections.IEnumerator UpAvatar(ITexture tex) => KnifeState.UpAvatar(tex);
}
