/*
 * Checks the drink screen by calling its own methods and tapping its buttons: the stored look,
 * swapping glasses, hiding the controls and the camera view. Drink takes a game from start-up
 * through Home to the drink scene, and Screen then fetches the GameScreen from the static
 * UIManager. A fetched screen belongs to the scene it came from, so it has to be fetched again
 * after a new drink starts.
 */
using Tiltini.Cocktail;
using Tiltini.Cocktail.Webcam;
using Tiltini.Core.UI;
using Tiltini.Data;

namespace Tiltini.Tests.Road;

public class GameScreenTests
{
    /// <summary>A drink of the second juice, started from home with this stored background and glass.</summary>
    private static RoadGame Drink(int bgID = 1, int glassID = 0)
    {
        // A loading time of 0 lets the start-up reach Home without waiting for the bar.
        var g = new RoadGame(before: g => g.Remote.time_load_startapp = 0);
        Assert.True(g.RunUntilScene("Home"));
        var save = DataManager.Instance.GetData<DataUser>()!.DataSave;
        // The choice is written once the user data is loaded and before StartGame, so that the
        // drink scene finds it when it is set up.
        save.bgID = bgID;
        save.glassID = glassID;
        // The catalogue counts from 0, so item 1 is the second juice.
        GameManager.Instance.StartGame(DataManager.Instance.GetAsset<Juice>()!.GetItem(1)!);
        Assert.True(g.RunUntilScene("GamePlay_New"));
        g.Step();
        return g;
    }

    /// <summary>
    /// Takes the game so that callers need a running one first; the lookup itself goes through the
    /// static UIManager.
    /// </summary>
    private static GameScreen Screen(RoadGame _) => UIManager.Instance.GetScreen<GameScreen>()!;

    /// <summary>
    /// Ids outside a catalogue, too high or negative, fall back to entry 0 for the background and
    /// the glass, while 3 and 2 are shown as stored.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 2)]
    [InlineData(12, 10, 0, 0)]   // one past the end of each catalogue
    [InlineData(999, 57, 0, 0)]
    [InlineData(-4, -1, 0, 0)]   // a damaged save
    public void Drink_is_dressed_with_the_stored_background_and_glass_or_entry_0(int bgID, int glassID, int bgShown, int glassShown)
    {
        using var g = Drink(bgID, glassID);
        var s = Screen(g);
        var dm = DataManager.Instance;
        Assert.Same(dm.GetAsset<Juice>()!.GetItem(1)!.juiceBG.Sprite, s.juiceType!.sprite);
        Assert.Same(dm.GetAsset<Background>()!.GetItem(bgShown)!.imgBg.Sprite, s.juiceBgUI!.sprite);
        Assert.Same(dm.GetAsset<Glass>()!.GetItem(glassShown)!.imgBg.Sprite, s.glassUI!.sprite);
        // The stored glass is on screen but does not count as chosen: glassId stays -1 until a
        // glass is set by hand.
        Assert.Equal(-1, s.glassId);
    }

    /// <summary>
    /// Setting the glass already chosen takes it away, and setting another swaps it. For "3,3,5,5"
    /// that gives glass 3, none, glass 5, none. In "0,0" the first tap leaves the glass up, because
    /// glassId was -1 and not 0.
    /// </summary>
    [Theory]
    [InlineData("0,0", "on,off")]      // the glass the drink started with counts as chosen only once tapped
    [InlineData("3,3,3", "on,off,on")]
    [InlineData("3,5", "on,on")]
    [InlineData("3,3,5,5", "on,off,on,off")]
    public void Glass_cells_show_swap_and_remove_the_glass(string taps, string shown)
    {
        using var g = Drink();
        var s = Screen(g);
        var glasses = DataManager.Instance.GetAsset<Glass>()!;
        var expected = shown.Split(',');
        var ids = taps.Split(',').Select(int.Parse).ToArray();
        for (int i = 0; i < ids.Length; i++)
        {
            var sprite = glasses.GetItem(ids[i])!.imgBg.Sprite;
            // Called directly, with the id and sprite a cell would pass, so the glass panel need
            // not be open.
            s.SetGlass(ids[i], sprite);
            g.Step();
            bool on = expected[i] == "on";
            Assert.Equal(on, s.glassUI!.gameObject.activeSelf);
            Assert.Equal(on ? ids[i] : -1, s.glassId);
            // The sprite is compared only while the glass is up; after a removal just the hidden
            // state and the id of -1 matter.
            if (on) Assert.Same(sprite, s.glassUI.sprite);
        }
    }

    [Fact]
    public void Controls_button_hides_and_shows_the_control_layer()
    {
        using var g = Drink();
        var s = Screen(g);
        Assert.True(s.uiInGame!.activeInHierarchy);
        g.Tap("ButtonControls");
        Assert.False(s.uiInGame.activeInHierarchy);
        Assert.False(s.isOn);
        g.Tap("ButtonControls");
        Assert.True(s.uiInGame.activeInHierarchy);
        Assert.True(s.isOn);
    }

    [Fact]
    public void Camera_stands_behind_the_glass_in_place_of_the_background_and_goes_again()
    {
        using var g = Drink();
        var s = Screen(g);
        var cam = CameraManager.Instance;
        var view = s.cameraUI!;
        Assert.True(cam.IsCamAvailable());
        // The three values are read together in each state: background shown, opacity of the
        // camera view, camera running. The background and the camera view must always be opposite.
        Assert.Equal((true, 0f, false), (s.juiceBgUI!.gameObject.activeSelf, view.cvGroup.alpha, cam.IsCamPlaying()));

        g.Tap("ButtonCamera");
        g.Step(3);
        Assert.Equal((false, 1f, true), (s.juiceBgUI.gameObject.activeSelf, view.cvGroup.alpha, cam.IsCamPlaying()));
        Assert.Same(cam.BackCam!.texture, view.rawImage.texture);
        var back = g.Cameras.Cameras.Single(c => !c.FrontFacing);
        // The view takes the shape of the rear camera's picture, width over height, so that the
        // picture is not stretched.
        Assert.Equal((float)back.Width / back.Height, view.fit.aspectRatio, 4);

        s.ActiveCamera(false);
        g.Step();
        Assert.Equal((true, 0f, false), (s.juiceBgUI.gameObject.activeSelf, view.cvGroup.alpha, cam.IsCamPlaying()));

        // A second drink: the camera comes up in the new scene's view too.
        g.Tap("ButtonCamera");
        g.Step();
        GameManager.Instance.StartGame(DataManager.Instance.GetAsset<Juice>()!.GetItem(2)!);
        g.Step(2);
        // The new scene has its own GameScreen, so the old reference must be replaced before its
        // camera view is checked.
        s = Screen(g);
        g.Tap("ButtonCamera");
        g.Step(2);
        Assert.True(cam.IsCamPlaying());
        Assert.Same(cam.BackCam!.texture, s.cameraUI!.rawImage.texture);
    }
}
