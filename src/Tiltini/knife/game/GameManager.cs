using Tiltini.Core;
using Tiltini.Knife.UI;

namespace Tiltini.Knife.Game;

/// <summary>Where a level stands.</summary>
public enum KnifeLevel { Waiting, Playing, Paused, Complete, Failed }

/// <summary>
/// The controller of the Blendaria scene: it sets the scene up (first-run values, level label,
/// background, the shared references), turns every cut into level progress, completes the level when
/// the bar is full, and handles the home button and the back key. The panels' buttons move the level
/// between its states (<see cref="ButtonManager"/>). The mode's long-term rewards plug in through the
/// partial hooks at the end (scene set up, scene started, next level), in files of their own.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The mode's state, handed over by the scene builder.</summary>
    public KnifeState knifeState = null!;

    public const float FullTolerance = 1e-4f;

    public int ScoreCount;
    public Text? Score;
    public Text? LevelText;
    public Slider? LevelSlider;
    public List<GameObject> FruitStorageRotate = new();
    public List<GameObject> FruitStorageToss = new();
    public GameObject? LevComp, GameOver, ExitMen;
    public float SliderValue;
    [NotCopied] public GameObject? activeFruitCont;
    public List<GameObject> listFriuts = new(), listBooms = new();
    public List<IndexLevelFruits> listIndexFruits = new(), listIndexBooms = new();
    public List<LevelCocktail> listLevelCocktail = new();
    public List<LevelBadge> listLevelBadge = new();
    public GameObject? barCocktail, boxCocktail, myBadge, playWow;
    public GameObject? barTimer, lifeControl;
    public GameObject? boxShowVideo, boxFailed, interPopupBox, audioNewWeapon;
    public GameObject? effectExlosion;
    public GameObject? mineRankBar;
    public Image? background;
    public List<Sprite> listBackground = new(), listBackgroundChristmas = new();
    public int indexBGNow;
    public List<Sprite> listAvatarChoose = new();

    /// <summary>The knife a new waiting knife is copied from.</summary>
    public GameObject? knifeTemplate;
    /// <summary>The camera's animator, whose "Playable" parameter switches between the menu and the play state.</summary>
    public Animator? cameraAnimator;
    public FailurePanel? failure;
    /// <summary>The progress bar's effect, played when the level completes.</summary>
    public Animator? barEffect;
    public AudioSource? completeSound;
    public XSpeedController? boost;
    public string privacyPolicyUrl = "";
    /// <summary>Closes the topmost closable panel on the back key; a press it takes is not the level's.</summary>
    public PanelBackKey? panelBackKey;

    [NotCopied] private KnifeLevel _state;
    [NotCopied] public KnifeScript? WaitingKnife;
    [NotCopied] private TimerController? _timer;
    [NotCopied] private LifeController? _lives;
    [NotCopied] private int _backFrame = -1;

    /// <summary>Whether this frame's back press was the level's (it opened the leave panel), so no panel takes it too.</summary>
    public bool TookBackThisFrame => _backFrame == Time.frameCount;

    // The live one of the running game: the scene's, until the next scene's replaces it.
    private static readonly PerRuntime<GameManager?> Live = new();

    public static GameManager? Current => Live.Value is { } g && g.IsAlive() ? g : null;

    // The continue a video or coins buy: only for the level on screen, not one whose scene has gone.
    private void RebornIfLive() { if (Current == this) Reborn(); }

    public KnifeLevel State => _state;
    public bool IsPlaying => _state == KnifeLevel.Playing;
    public TimerController? Timer => _timer ??= barTimer?.GetComponent<TimerController>();
    public LifeController? Lives => _lives ??= lifeControl?.GetComponent<LifeController>();
    public int CameraPlayable => cameraAnimator?.GetInteger("Playable") ?? 0;
    public MixerScript? Mixer => MixerScript.Current;
    public float ShownProgress => LevelSlider?.value ?? 0f;

    protected override void Awake()
    {
        Live.Value = this;
        knifeState.Reborn = RebornIfLive;
        Application.targetFrameRate = 60;
        if (Prefs.GetInt(KnifeKeys.First, 0) == 0)
        {
            Prefs.SetInt(KnifeKeys.LevCount, 1);
            Prefs.SetInt(KnifeKeys.First, 1);
            int avatar = Rand.Range(1, listAvatarChoose.Count + 1);
            knifeState.indexAvatar = avatar;
            Prefs.SetInt(KnifeKeys.IndexAvatar, avatar);
            Prefs.Save();
        }
        SetLevelText();
        var list = Backgrounds;
        if (list.Count > 0)
        {
            indexBGNow = Rand.Range(0, list.Count);
            if (background is not null) background.sprite = list[indexBGNow];
        }
        else Log.Error("Blendaria: no backgrounds in the scene");

        knifeState.listFriuts = listFriuts;
        knifeState.listBooms = listBooms;
        knifeState.listIndexFruits = listIndexFruits;
        knifeState.listIndexBooms = listIndexBooms;
        knifeState.listLevelCocktail = listLevelCocktail;
        knifeState.listLevelBadge = listLevelBadge;
        knifeState.barCocktail = barCocktail;
        knifeState.boxCocktail = boxCocktail;
        knifeState.boxFailed = boxFailed;
        knifeState.myBadge = myBadge;
        knifeState.boxShowVideo = boxShowVideo;
        knifeState.interPopupBox = interPopupBox;
        knifeState.playWow = playWow;
        knifeState.effectExlosion = effectExlosion;
        knifeState.listAvatarChoose = listAvatarChoose;
        // A boost left running by an earlier visit ends with it.
        knifeState.xSpeed = 1;
        OnSceneInitialised();
    }

    protected override void Start()
    {
        Prefs.SetInt(KnifeKeys.Coins, 9999);
        WaitingKnife ??= FindObjectOfType<KnifeScript>();
        if (Timer is { } t) t.onTimeOut = () => WaitingKnife?.SetGameOver();
        OnSceneStarted();
    }

    protected override void Update()
    {
        if (LevelSlider is { } bar)
        {
            float f = Math.Clamp(Time.smoothDeltaTime * 10f, 0f, 1f);
            float shown = bar.value;
            float next = shown + (SliderValue - shown) * f;
            // The glide never quite arrives; a bar within a hair of full is full.
            if (SliderValue >= 1f - FullTolerance && next >= 1f - FullTolerance) next = 1f;
            if (next != shown) bar.SetValueWithoutNotify(next);
        }
        if (Input.backKeyDown && WaitingKnife is { Playable: 1 } && panelBackKey is not { TakesThisPress: true })
        {
            _backFrame = Time.frameCount;
            ButHomeClick();
        }
    }

    private List<Sprite> Backgrounds => KnifeState.CheckChristmas() && listBackgroundChristmas.Count > 0 ? listBackgroundChristmas : listBackground;

    /// <summary>The first tap of a level: the timer starts full, the play state comes in and the first ring with it.</summary>
    public void BeginPlay()
    {
        _state = KnifeLevel.Playing;
        Timer?.CallStart(1f);
        cameraAnimator?.SetInteger("Playable", 1);
        Mixer?.InsFruitCon();
    }

    public void ButHomeClick()
    {
        if (WaitingKnife is { Playable: 1 })
        {
            // Only a level in play can be left; over a panel the button does nothing.
            if (_state != KnifeLevel.Playing) return;
            _state = KnifeLevel.Paused;
            ExitMen?.SetActive(true);
            Timer?.StopProcess();
            return;
        }
        if (_state != KnifeLevel.Waiting) return;
        SceneLoader.LoadScene(Constant.Home_Scene);
    }

    public void ButPolicyClick()
    {
        if (privacyPolicyUrl.Length > 0) Application.OpenURL(privacyPolicyUrl);
    }

    public void ScoreSet()
    {
        if (Score is not null) Score.text = ScoreCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A cut fruit of weight <paramref name="xFruits"/>: progress, or the level's completion once the bar shows full.</summary>
    public void SliderSet(int xFruits)
    {
        if (!IsPlaying) return;
        if (ShownProgress < 1f - FullTolerance)
        {
            void Add() => SliderValue += 0.1f / Math.Min(KnifeKeys.Level, 7) * knifeState.xSpeed * xFruits;
            if (Services.AdsManager.instance is { } ads) ads.ShowAdUnit(Add, KnifePlacements.Cut, null, false);
            else Add();
            return;
        }
        _state = KnifeLevel.Complete;
        barEffect?.Play("EffectPlay");
        Timer?.StopProcess();
        completeSound?.Play();
        KnifeFx.Current?.Confetti();
        LevComp?.SetActive(true);
    }

    public void SliderReduct(float percent) => SliderValue *= 1f - percent;

    public void SliderLoad()
    {
        SliderValue = 0f;
        SetLevelText();
    }

    private void SetLevelText()
    {
        if (LevelText is not null) LevelText.text = "LEVEL " + KnifeKeys.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A background other than the one shown; with a single one, that one stays.</summary>
    public void RandomBackground()
    {
        var list = Backgrounds;
        if (list.Count == 0) return;
        if (list.Count == 1) indexBGNow = 0;
        else
        {
            int pick = indexBGNow;
            for (int n = 0; n < KindDraw.MaxDraws && (pick == indexBGNow || pick >= list.Count); n++) pick = Rand.Range(0, list.Count);
            if (pick == indexBGNow || pick >= list.Count) pick = (indexBGNow + 1) % list.Count;
            indexBGNow = pick;
        }
        if (background is not null) background.sprite = list[indexBGNow];
    }

    public void ShowFirstInter() { }
    public void Reload() { }

    // ---------------- level states ----------------

    internal void EnterFailed() => _state = KnifeLevel.Failed;
    internal void EnterWaiting() => _state = KnifeLevel.Waiting;
    internal void EnterPlaying() => _state = KnifeLevel.Playing;

    /// <summary>Opens the failure panel with the offers that apply.</summary>
    public void ShowFailurePanel()
    {
        if (failure is { } f)
        {
            f.videoOffer?.SetActive(knifeState.countTimeAdAllow < knifeState.timeWatchAdAllow);
            f.coinOffer?.SetActive(true);
            if (f.coinPrice is not null) f.coinPrice.text = knifeState.RebornPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + " COINS?";
        }
        GameOver?.SetActive(true);
    }

    /// <summary>Hooks for the mode's long-term rewards (cocktails, badges, new kinds), filled in by their own files.</summary>
    partial void OnSceneInitialised();
    partial void OnSceneStarted();
    partial void OnNextLevel();
}

/// <summary>The failure panel's parts: the video offer, the coin offer and its price label.</summary>
public sealed class FailurePanel : Component
{
    public GameObject? videoOffer, coinOffer;
    public Text? coinPrice;
}
