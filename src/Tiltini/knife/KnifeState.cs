namespace Tiltini.Knife;

/// <summary>
/// What every part of the Blendaria mode shares for the life of the game: the level rules copied in by
/// the level's controller, the boost multiplier, the continue counters and the reward state. The scene
/// builder makes it on the first visit and hands it to each component it builds; later visits get the same
/// one, so its values outlive the scene (leaving and coming back keeps them). It belongs to the running
/// game, so two games in one process (tests) do not share it. It names no component of the mode's
/// folders: what it must reach on screen it reaches through an interface or a callback that the folder
/// owning the view sets.
/// </summary>
public sealed partial class KnifeState
{
    /// <summary>The mode's state of <paramref name="rt"/>: made the first time it is asked for, then kept for the rest of the game.</summary>
    public static KnifeState Of(Runtime rt)
    {
        if (rt.GetService<KnifeState>() is { } s) return s;
        s = new KnifeState();
        rt.SetService(s);
        return s;
    }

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

    /// <summary>The built-in avatars (1-based by number), copied from the level's controller at scene start.</summary>
    public List<Sprite>? listAvatarChoose;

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

    /// <summary>Whether today (the device's local date) is in the Christmas period, 22 to 27 December.</summary>
    public static bool CheckChristmas()
    {
        var now = Application.Now;
        return now.Month == 12 && now.Day >= 22 && now.Day <= 27;
    }
}
