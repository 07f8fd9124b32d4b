using System.Collections;
using System.Globalization;

namespace Tiltini.Knife.Profile;

public enum TypeAvatar { Choose = 0, Upload = 1 }

/// <summary>
/// The rank panel: the player's own name, level, badge and avatar, with the edit mode for name and
/// avatar. There is no online ranking: the panel stays in its waiting state with "?" as the place and
/// "???" as the rank, and the score lists stay hidden.
/// </summary>
public sealed class LeadBoard : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public const string ShowState = "ContainInfoShow", HideState = "ContainInfoHide";

    public GameObject? loadingCicle, listScoreParent;
    public GameObject? listScoreA, listScoreB, listScoreC, listScoreD;
    public GameObject? butSave, butExit;
    public InputField? myInput;
    public Text? myIndex, myName, myScore;
    public Image? myBadge, myAvatar;
    public GameObject? containMyAvatar, containWeapon, avatarTop;
    /// <summary>The edit area (the avatar choice), with its show and hide animations.</summary>
    public GameObject? selectAvatar;
    /// <summary>The own-rank strip that shows the same avatar.</summary>
    public MineRankController? mineRank;

    /// <summary>
    /// True from ButtonEditClick until save, exit or CallStart. The save, exit and avatar handlers
    /// do nothing while it is false.
    /// </summary>
    [NotCopied] private bool editing;
    /// <summary>
    /// A slot stays null until the picture for that place has arrived, so readers must expect gaps.
    /// </summary>
    [NotCopied] private readonly List<ITexture?> listAvatarPlayerA = new(), listAvatarPlayerB = new(), listAvatarPlayerC = new(), listAvatarPlayerD = new();

    public bool IsEditing => editing;

    public void CallStart()
    {
        butSave?.SetActive(false);
        butExit?.SetActive(false);
        myInput?.gameObject.SetActive(false);
        myName?.gameObject.SetActive(true);
        if (myIndex is not null) myIndex.text = "?";
        if (myName is not null) { myName.supportRichText = false; myName.text = PlayerName.Stored(); }
        if (myScore is not null) myScore.text = KnifeKeys.Level.ToString(CultureInfo.InvariantCulture);
        if (myBadge is not null && knifeState.CurrentBadge is { } badge) myBadge.sprite = badge;
        var avatar = knifeState.Avatar(knifeState.StoredAvatar());
        if (myAvatar is not null && avatar is not null) myAvatar.sprite = avatar;
        if (mineRank is { } strip)
        {
            if (strip.myAvatar is not null && avatar is not null) strip.myAvatar.sprite = avatar;
            if (strip.myRank is not null) strip.myRank.text = "???";
        }
        // The top-1 row shows the player too: a name or avatar just saved shows there at once.
        avatarTop?.GetComponent<GetInforTop1>()?.ShowPlayer();
        loadingCicle?.SetActive(true);
        listScoreParent?.SetActive(false);
        editing = false;
        selectAvatar?.SetActive(false);
        if (Prefs.GetInt(KnifeKeys.UseMyImage, 0) == 1 && knifeState.imageAvatar is { } tex) StartCoroutine(KnifeState.UpAvatar(tex));
        StartCoroutine(KnifeState.PostScore(CallBack));
    }

    /// <summary>
    /// On false the panel keeps the waiting state CallStart gave it. On true five coroutines start,
    /// each of which ends at its first step.
    /// </summary>
    public void CallBack(bool result)
    {
        if (!result) return;
        StartCoroutine(GetMyScore());
        StartCoroutine(GetScoreD());
        StartCoroutine(GetScoreC());
        StartCoroutine(GetScoreB());
        StartCoroutine(GetScoreA());
    }

    public void ButtonEditClick()
    {
        if (editing) return;
        editing = true;
        selectAvatar?.SetActive(true);
        selectAvatar?.GetComponent<Animator>()?.Play(ShowState);
        if (myInput is not null)
        {
            myInput.characterLimit = PlayerName.MaxLength;
            if (myInput.accepts is null)
            {
                myInput.accepts = PlayerName.CanDraw;
                myInput.onRefused.AddListener(static _ => Knife.UI.Noti.instance?.SetContent(PlayerName.CannotDraw));
            }
            myInput.gameObject.SetActive(true);
            myInput.text = PlayerName.Stored();
            myInput.ActivateInputField();
        }
        myName?.gameObject.SetActive(false);
        butSave?.SetActive(true);
        butExit?.SetActive(true);
    }

    public void ButtonSaveClick()
    {
        if (!editing) return;
        editing = false;
        selectAvatar?.GetComponent<Animator>()?.Play(HideState);
        string name = PlayerName.Clean(myInput?.text);
        if (name.Length == 0) name = PlayerName.Stored();
        if (myInput is not null) myInput.text = name;
        Prefs.SetString(KnifeKeys.YourName, name);
        Prefs.SetInt(KnifeKeys.IndexAvatar, knifeState.indexAvatar);
        Prefs.SetInt(KnifeKeys.UseMyImage, knifeState.useMyAvatar);
        Prefs.Save();
        CallStart();
    }

    public void ButtonExitClick()
    {
        if (!editing) return;
        editing = false;
        selectAvatar?.GetComponent<Animator>()?.Play(HideState);
        if (myInput is not null && PlayerName.Clean(myInput.text).Length == 0) myInput.text = PlayerName.Stored();
        // An avatar tried in the edit is dropped with it.
        knifeState.indexAvatar = knifeState.StoredAvatar(knifeState.indexAvatar);
        knifeState.useMyAvatar = Prefs.GetInt(KnifeKeys.UseMyImage, 0);
        if (myAvatar is not null && knifeState.Avatar(knifeState.indexAvatar) is { } a) myAvatar.sprite = a;
        butSave?.SetActive(false);
        butExit?.SetActive(false);
        myInput?.gameObject.SetActive(false);
        myName?.gameObject.SetActive(true);
    }

    /// <summary>A built-in avatar chosen in the edit mode: shown at once, stored by the save.</summary>
    public void ChooseAvatar(int number)
    {
        if (!editing) return;
        knifeState.indexAvatar = number;
        knifeState.useMyAvatar = 0;
        if (myAvatar is not null && knifeState.Avatar(number) is { } a) myAvatar.sprite = a;
    }

    /// <summary>The picture of the knife named <paramref name="nameWeapon"/> among <see cref="containWeapon"/>'s knives.</summary>
    public Sprite? GetWeaponFollowName(string nameWeapon)
    {
        // The knives are the children of the container's first child, not of the container itself.
        if (containWeapon is null || containWeapon.transform.childCount == 0) return null;
        var holder = containWeapon.transform.GetChild(0);
        for (int i = 0; i < holder.childCount; i++)
        {
            var c = holder.GetChild(i);
            // The first object with the name decides the result, even when it has no picture and
            // null is returned.
            if (c.gameObject.name == nameWeapon) return c.gameObject.GetComponent<Image>()?.sprite ?? c.gameObject.GetComponent<SpriteRenderer>()?.sprite;
        }
        return null;
    }

    public IEnumerator LoadMyAvatar(string url) => AvatarPictures.Load(knifeState, url, (avatar, _) =>
    {
        if (myAvatar is not null) myAvatar.sprite = avatar;
        if (mineRank?.myAvatar is { } s) s.sprite = avatar;
    });

    public IEnumerator LoadAvatarPlayerA(string url, int index, Image? avatar) => LoadPlayer(listAvatarPlayerA, url, index, avatar);
    public IEnumerator LoadAvatarPlayerB(string url, int index, Image? avatar) => LoadPlayer(listAvatarPlayerB, url, index, avatar);
    public IEnumerator LoadAvatarPlayerC(string url, int index, Image? avatar) => LoadPlayer(listAvatarPlayerC, url, index, avatar);
    public IEnumerator LoadAvatarPlayerD(string url, int index, Image? avatar) => LoadPlayer(listAvatarPlayerD, url, index, avatar);

    /// <summary>The downloaded avatars of list A to D, by their place in the list.</summary>
    public IReadOnlyList<ITexture?> AvatarsOf(char list) => list switch
    {
        'A' => listAvatarPlayerA,
        'B' => listAvatarPlayerB,
        'C' => listAvatarPlayerC,
        _ => listAvatarPlayerD,
    };

    private IEnumerator LoadPlayer(List<ITexture?> list, string url, int index, Image? avatar) => AvatarPictures.Load(knifeState, url, (picture, tex) =>
    {
        if (index < 0) return;
        while (list.Count <= index) list.Add(null);
        list[index] = tex;
        if (avatar is not null && avatar.IsAlive()) avatar.sprite = picture;
        if (index == 0 && avatarTop?.GetComponent<GetInforTop1>()?.avatarTop is { } top) top.sprite = picture;
    });

    // The online ranking would fill the lists here; there is none.
    public IEnumerator GetScoreA() { yield break; }
    public IEnumerator GetScoreB() { yield break; }
    public IEnumerator GetScoreC() { yield break; }
    public IEnumerator GetScoreD() { yield break; }
    public IEnumerator GetMyScore() { yield break; }
}

/// <summary>A built-in avatar in the edit area; a tap chooses it.</summary>
public sealed class AvatarChoose : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public int number = 1;
    public TypeAvatar type = TypeAvatar.Choose;
    public LeadBoard? board;
    /// <summary>The frame round the avatar now chosen.</summary>
    public GameObject? chosenFrame;

    public void Choose() => board?.ChooseAvatar(number);

    protected override void Update() => chosenFrame?.SetActive(knifeState.useMyAvatar == 0 && knifeState.indexAvatar == number);
}

/// <summary>The top row of the rank panel: the player's own name, avatar and badge while there is no ranking.</summary>
public sealed class GetInforTop1 : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public Text? nameTop;
    public Image? avatarTop, bagdeTop;

    protected override void Start()
    {
        if (nameTop is not null) { nameTop.supportRichText = false; nameTop.text = PlayerName.Stored(); }
        if (avatarTop is not null && knifeState.Avatar(knifeState.StoredAvatar()) is { } a) avatarTop.sprite = a;
        if (bagdeTop is not null && knifeState.CurrentBadge is { } b) bagdeTop.sprite = b;
        CallReload();
    }

    protected override void OnEnable() => ShowPlayer();

    /// <summary>The stored name and avatar in the row (there is no ranking, so the top one is the player).</summary>
    public void ShowPlayer()
    {
        if (nameTop is not null) nameTop.text = PlayerName.Stored();
        if (avatarTop is not null && knifeState.Avatar(knifeState.StoredAvatar()) is { } a) avatarTop.sprite = a;
    }

    public void CallReload()
    {
        if (Prefs.GetInt(KnifeKeys.UseMyImage, 0) == 1 && knifeState.imageAvatar is { } tex) StartCoroutine(KnifeState.UpAvatar(tex));
        StartCoroutine(KnifeState.PostScore(CallBack));
    }

    public void CallBack(bool result)
    {
        if (result) StartCoroutine(GetScore());
    }

    public IEnumerator GetScore() { yield break; }

    public IEnumerator LoadTopAvatar(string url) => AvatarPictures.Load(knifeState, url, (picture, _) =>
    {
        if (avatarTop is not null) avatarTop.sprite = picture;
    });
}

/// <summary>The own-rank strip of the menu: the avatar and the rank, "???" while there is no ranking.</summary>
public sealed class MineRankController : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public Image? myAvatar;
    public Text? myRank;
    [NotCopied] private bool reloadIcon;

    protected override void Start() => CallReload(true);

    public void CallReload(bool reloadAvatar)
    {
        if (myRank is not null) myRank.text = "???";
        reloadIcon = reloadAvatar;
        if (reloadIcon && myAvatar is not null && knifeState.Avatar(knifeState.StoredAvatar()) is { } a) myAvatar.sprite = a;
    }

    public void CallBack(bool result)
    {
        if (result) StartCoroutine(GetMyScore());
    }

    public IEnumerator GetMyScore() { yield break; }

    public IEnumerator LoadMyAvatar(string url) => AvatarPictures.Load(knifeState, url, (picture, _) =>
    {
        if (myAvatar is not null) myAvatar.sprite = picture;
    });
}
