
namespace Tiltini.Knife;

/// <summary>
/// What every part of the Blendaria mode shares for the life of the game: the level rules copied in by
/// the scene controller, the boost multiplier, the continue counters and the reward state. Its values
/// outlive the scene (leaving and coming back keeps them); they live on the running game, so that two
/// games in one process (tests) do not share them.
/// </summary>
public static partial class Modules
{
    private static readonly PerRuntime<ModulesState> Slot = new(static () => new ModulesState());

    /// <summary>The state of the running game; the one place that says where it lives.</summary>
    public static ModulesState State => Slot.Value;

    private static ModulesState S => State;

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
    public static List<LevelCocktail>? listLevelCocktail { get => S.listLevelCocktail; set => S.listLevelCocktail = value; }
    public static List<LevelBadge>? listLevelBadge { get => S.listLevelBadge; set => S.listLevelBadge = value; }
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
    public static int typeReward { get => S.typeReward; set => S.typeReward = value; }
    public static int timeReward { get => S.timeReward; set => S.timeReward = value; }
    public static int countLevel { get => S.countLevel; set => S.countLevel = value; }
    public static int firstCoinReward { get => S.firstCoinReward; set => S.firstCoinReward = value; }
    public static int nextCoinReward { get => S.nextCoinReward; set => S.nextCoinReward = value; }
    public static int timeInterAdShow { get => S.timeInterAdShow; set => S.timeInterAdShow = value; }
    public static int countTimeInterAd { get => S.countTimeInterAd; set => S.countTimeInterAd = value; }
    public static int timeWatchAdAllow { get => S.timeWatchAdAllow; set => S.timeWatchAdAllow = value; }
    public static int countTimeAdAllow { get => S.countTimeAdAllow; set => S.countTimeAdAllow = value; }
    public static int countTimeRebornCoin { get => S.countTimeRebornCoin; set => S.countTimeRebornCoin = value; }
    public static float oldTime { get => S.oldTime; set => S.oldTime = value; }
    public static GameObject? boxFailed { get => S.boxFailed; set => S.boxFailed = value; }
    public static string knifeName { get => S.knifeName; set => S.knifeName = value; }
    public static int knifeCost { get => S.knifeCost; set => S.knifeCost = value; }
    public static string keyRemoveAd { get => S.keyRemoveAd; set => S.keyRemoveAd = value; }
    public static string keySpecial { get => S.keySpecial; set => S.keySpecial = value; }
    public static GameObject? myBadge { get => S.myBadge; set => S.myBadge = value; }
    public static int oldIndexBadge { get => S.oldIndexBadge; set => S.oldIndexBadge = value; }
    public static float requestTime { get => S.requestTime; set => S.requestTime = value; }
    public static float maxTime { get => S.maxTime; set => S.maxTime = value; }
    public static int maxScoreGet { get => S.maxScoreGet; set => S.maxScoreGet = value; }

    /// <summary>The coin price of the next continue in this level.</summary>
    public static int RebornPrice => 10 * countTimeRebornCoin + 10;

    /// <summary>Whether today (the device's local date) is in the Christmas period, 22 to 27 December.</summary>
    public static bool CheckChristmas()
    {
        var now = Application.Now;
        return now.Month == 12 && now.Day >= 22 && now.Day <= 27;
    }

    /// <summary>
    /// Counts a good throw towards the celebration sound, or starts the count again. The sound comes
    /// after <see cref="timePlayWow"/> good throws in a row.
    /// </summary>
    public static void CheckPlayWow(bool reset)
    {
        var s = S;
        if (reset) { s.countPlayWow = 0; return; }
        s.countPlayWow++;
        if (s.countPlayWow < s.timePlayWow) return;
        s.countPlayWow = 0;
        s.PlayWow?.Invoke();
    }
}

/// <summary>The values behind <see cref="Modules"/>, with the mode's starting values.</summary>
public sealed class ModulesState
{
    public object? FBController;
    public string myFBId = "", myFBName = "", myFBAvatarLink = "";
    public Sprite? myFBAvatar;
    public List<GameObject>? listFriuts, listBooms;
    public List<IndexLevelFruits>? listIndexFruits, listIndexBooms;
    public GameObject? barCocktail, boxCocktail, boxShowVideo;
    public List<LevelCocktail>? listLevelCocktail;
    public List<LevelBadge>? listLevelBadge;
    public List<Sprite>? listCocktailNow;
    public GameObject? effectExlosion;
    public int TotalFruit;
    public int xSpeed = 1;
    public int indexAvatar = 1;
    public int useMyAvatar;
    public ITexture? imageAvatar;
    public int timeChangeBG = 1;
    public int countTimeChangeBG;
    public GameObject? playWow;
    public int timePlayWow = 8;
    public int countPlayWow;
    public GameObject? interPopupBox;
    public int typeReward;
    public int timeReward;
    public int countLevel = 1;
    public int firstCoinReward = 50;
    public int nextCoinReward = 30;
    public int timeInterAdShow = 1;
    public int countTimeInterAd;
    public int timeWatchAdAllow = 15;
    public int countTimeAdAllow;
    public int countTimeRebornCoin;
    public float oldTime;
    public GameObject? boxFailed;
    public string knifeName = "0";
    public int knifeCost;
    public string keyRemoveAd = "RemoveAd";
    public string keySpecial = "SpecialPack";
    public Sprite? cocktailNext;
    public float processCocktail;
    public bool endProcess;
    public int oldIndexFinal;
    public bool firstTime = true;
    public GameObject? myBadge;
    public int oldIndexBadge;
    public bool firstTimeBadge = true;
    public float requestTime = 0.1f;
    public float maxTime = 10f;
    public int maxScoreGet = 30;

    /// <summary>Plays one celebration sound; set by the scene (the player of the celebration sounds).</summary>
    public Action? PlayWow;

    /// <summary>Continues the failed level on screen; set by the level's controller as it wakes.</summary>
    public Action? Reborn;
    /// <summary>The level-up popup on screen, and those waiting for it to close.</summary>
    public GameObject? openPopup;
    public readonly List<GameObject> waitingPopups = new();
    /// <summary>Downloads of avatars given by web address.</summary>
    public WebPictures? avatarDownloads;

    /// <summary>Refreshes the coin counter after the balance changed.</summary>
    public Action? CoinsChanged;
}
