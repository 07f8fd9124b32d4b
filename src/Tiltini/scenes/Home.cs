/*
 * Runs the home screen once its objects are wired up. On start it sets which logo and mode buttons
 * are visible and brings the icon and the audio in line with the stored music switch. Taps then
 * either open the settings panel, flip that switch, or load a mode's scene, usually by way of the
 * advert gate.
 */
using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Services;

namespace Tiltini.Scenes;

/// <summary>The home screen: the two mode buttons (as the remote values allow) and the music switch.</summary>
public sealed class Home : Component
{
    public Image? musicOn;
    public Image? musicOff;
    public GameObject? logoAndroid;
    public GameObject? logoIOS;
    public GameObject? btnCocktail;
    public GameObject? btnBlendaria;
    public SettingsPanel? settingsPanel;
    private DataSetting? data;

    protected override void Start()
    {
        logoAndroid?.SetActive(true);
        logoIOS?.SetActive(false);
        var remote = RemoteConfigControl.instance;
        // The default stands in only while there is no remote config object; a value other than 1
        // hides the button.
        btnCocktail?.SetActive((remote?.cocktail_mode_on_off ?? RemoteConfigControl.Default_cocktail_mode_on_off) == 1);
        btnBlendaria?.SetActive((remote?.new_mode ?? RemoteConfigControl.Default_new_mode) == 1);
        data = DataManager.Instance.GetData<DataUser>()?.DataSave.dataSetting;
        bool music = data?.Music ?? true;
        ShowMusic(music);
        // The knife mode silences the music on its way in; back here it plays again as the icon says.
        if (AudioManager.HasInstance && AudioManager.Instance.isMusicOn != music) AudioManager.Instance.SetMusic(music);
    }

    public void OnClick_Settings() => settingsPanel?.Open();

    /// <summary>The music icon as the stored switch says (the settings panel may have flipped it).</summary>
    public void ShowStoredMusic() => ShowMusic(DataManager.Instance.GetData<DataUser>()?.DataSave.dataSetting.Music ?? true);

    private void ShowMusic(bool on)
    {
        if (musicOn is not null) musicOn.enabled = on;
        if (musicOff is not null) musicOff.enabled = !on;
    }

    public void OnClick_Play()
    {
        // The first play ever goes straight to the scene; the stored flag sends later ones through
        // the advert gate.
        if (Prefs.GetInt("first_op", 0) == 0)
        {
            Prefs.SetInt("first_op", 1);
            SceneLoader.LoadScene(Constant.ChooseJuice_Scene);
        }
        else
        {
            AdGate.ShowAdUnit(static () => SceneLoader.LoadScene(Constant.ChooseJuice_Scene), "start_game", null, false);
        }
        AnalyticsManager.instance?.LogPlayModeEvent("cocktail");
    }

    public void OnClick_Fruit()
    {
        AdGate.ShowAdUnit(static () =>
        {
            // Only the playing music is silenced: the stored switch keeps its value, which is how
            // Start can restore the sound later.
            AudioManager.Instance.SetMusic(false);
            AdGate.SetDoneFirstUse();
            AnalyticsManager.instance?.LogPlayModeEvent("blendaria");
            SceneLoader.LoadScene(Constant.Fruit_Scene);
        }, "mode_fruit", null, false);
    }

    public void OnClick_Music()
    {
        // Without an audio manager a tap changes nothing, so the icon and the stored switch stay
        // in step.
        if (!AudioManager.HasInstance) return;
        data = DataManager.Instance.GetData<DataUser>()?.DataSave.dataSetting;
        if (data is null) return;
        data.Music = !data.Music;
        ShowMusic(data.Music);
        AudioManager.Instance.SetMusic(data.Music);
    }
}
