using Tiltini.Cocktail.Webcam;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Services;

namespace Tiltini.Cocktail;

/// <summary>
/// The drink scene's one screen: it dresses the drink (liquid, background, glass), switches between the
/// background picture and the camera, toggles the glass and the control layer, and shows the shake hint.
/// </summary>
public partial class GameScreen : ScreenBase, IShakePrompt
{
    public Image? juiceType;
    public SpriteRenderer? juiceBgUI;
    public SpriteRenderer? glassUI;
    /// <summary>The glass's liquid mask: the liquid is clipped to the inside of the glass shown.</summary>
    public Image? glassMask;
    /// <summary>Fits the drink (levels, walls, mouth) to the glass shown.</summary>
    public Drink.GlassFitter? fitter;
    public CameraUI? cameraUI;
    /// <summary>Said over the camera view when there is no camera to show.</summary>
    public GameObject? noCameraGO;
    public GameObject? shakeGO;
    public GameObject? uiInGame;
    public int glassId = -1;
    public bool isOn = true;

    public override void OnInit()
    {
        base.OnInit();
        Setup();
    }

    public override void OnShow()
    {
        base.OnShow();
        glassId = -1;
    }

    public void Setup()
    {
        var juice = GameManager.Instance.GetCurrentJuice();
        if (juiceType is not null && juice is not null) juiceType.sprite = juice.juiceBG.Sprite;

        var dm = DataManager.Instance;
        var save = dm.GetData<DataUser>()?.DataSave;
        var backgrounds = dm.GetAsset<Background>();
        var bg = backgrounds?.GetItem(save?.bgID ?? 0) ?? backgrounds?.GetItem(0);
        if (juiceBgUI is not null && bg is not null) juiceBgUI.sprite = bg.imgBg.Sprite;

        var glasses = dm.GetAsset<Glass>();
        var glass = glasses?.GetItem(save?.glassID ?? 0) ?? glasses?.GetItem(0);
        if (glass is not null) ShowGlassPicture(glass.imgBg.Sprite, glass.imgMask.Sprite);
    }

    public void OnClick_Back()
    {
        AdGate.ShowAdUnit(static () =>
        {
            Prefs.SetInt(PrefKeys.ShowRate, Prefs.GetInt(PrefKeys.ShowRate, 0) + 1);
            SceneLoader.LoadScene(Constant.ChooseJuice_Scene);
        }, "back_choose", null, false);
    }

    public void ChangeBg(Sprite? bg)
    {
        if (juiceBgUI is not null) juiceBgUI.sprite = bg;
    }

    public void ActiveBg(bool on) => juiceBgUI?.gameObject.SetActive(on);

    public void ActiveCamera(bool on)
    {
        cameraUI?.UseCamera(on);
        ActiveBg(!on);
        noCameraGO?.SetActive(on && !(CameraManager.HasInstance && CameraManager.Instance.IsCamPlaying()));
    }

    public void OnClick_UseCamera() => UIManager.Instance.GetScreen<GameScreen>()?.ActiveCamera(true);

    public void ActiveShake(bool on) => shakeGO?.SetActive(on);

    public void OnClick_ActiveUI()
    {
        isOn = !isOn;
        uiInGame?.SetActive(isOn);
    }

    public void SetGlass(int id, Sprite? sprite)
    {
        if (glassId >= 0 && id == glassId)
        {
            glassId = -1;
            glassUI?.gameObject.SetActive(false);
            return;
        }
        ActiveGlass(id, sprite);
    }

    public void ActiveGlass(int id, Sprite? sprite)
    {
        glassId = id;
        var entry = DataManager.Instance.GetAsset<Glass>()?.GetItem(id);
        ShowGlassPicture(sprite, entry?.imgMask.Sprite);
        glassUI?.gameObject.SetActive(true);
    }

    private void ShowGlassPicture(Sprite? glass, Sprite? mask)
    {
        if (glassUI is not null) glassUI.sprite = glass;
        if (glassMask is not null && mask is not null) glassMask.sprite = mask;
        fitter?.Fit(mask);
        PlaceDecorOnRim();
    }
}

/// <summary>The drink scene's marker component; it does nothing itself.</summary>
public sealed class GamePlay : Component
{
}
