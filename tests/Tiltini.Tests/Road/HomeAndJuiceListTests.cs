/*
 * Tests what the player can press on Home and in the juice list, and what carries over when moving
 * between them. Some tests start directly in the list to try clicks around a scene change; the
 * others use AtHome, which stores remote values before start-up and then runs to Home. Scene
 * changes build new screen objects, so Home and JuiceScreen are looked up again after each one,
 * while the AudioManager and the saved settings live on.
 */
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Scenes;

namespace Tiltini.Tests.Road;

public class HomeAndJuiceListTests
{
    /// <summary>At home after a start whose stored remote values are <paramref name="stored"/>.</summary>
    private static RoadGame AtHome(Action<Platform.Storage.IPreferenceStore>? stored = null)
    {
        // Stored values go in before the game starts, since Home reads its mode switches as it is
        // entered.
        var g = new RoadGame(prefs: stored, before: g => g.Remote.time_load_startapp = 0);
        Assert.True(g.RunUntilScene("Home"));
        g.Step();
        return g;
    }

    /// <summary>
    /// A name that is not found counts as not active, so a missing object and a hidden one give the
    /// same false.
    /// </summary>
    private static bool Active(RoadGame g, string name) => g.Find(name) is { activeInHierarchy: true };

    [Fact]
    public void The_second_click_of_a_double_click_on_the_list_s_back_arrow_does_not_press_the_home_gear_under_it()
    {
        using var g = new RoadGame("ChooseJuice");
        g.Step(3);
        // The position is taken while the list is showing and reused on Home, where the gear lies
        // at the same spot.
        var at = Tiltini.Platform.Scripting.InputScript.CentreOf(g.Find("ButtonBack")!);
        // Press and release fall in separate frames, so the game sees a full click and not two
        // events at once.
        void Click()
        {
            g.Host.Input.PressPointer(at);
            g.Step();
            g.Host.Input.ReleasePointer(at);
            g.Step();
        }
        Click();
        Assert.True(g.RunUntilScene("Home", 1f));
        Click();
        // The second click fell right after the scene change at the same place, so it must be
        // swallowed and the settings stay shut.
        Assert.False(Active(g, "SettingsPanel"));

        // A click there once the moment has passed is the gear's.
        g.Run(0.4f);
        Click();
        Assert.True(Active(g, "SettingsPanel"));
    }

    [Fact]
    public void A_click_right_after_a_scene_change_away_from_the_tap_that_changed_it_is_taken()
    {
        using var g = new RoadGame("ChooseJuice");
        g.Step(3);
        var back = Tiltini.Platform.Scripting.InputScript.CentreOf(g.Find("ButtonBack")!);
        g.Host.Input.PressPointer(back);
        g.Step();
        g.Host.Input.ReleasePointer(back);
        g.Step();
        Assert.True(g.RunUntilScene("Home", 1f));
        // Even this short wait is enough for a tap elsewhere; only the spot of the tap that
        // changed the scene is guarded for longer.
        g.Step(EventSystem.SettleFrames);
        var cocktail = Tiltini.Platform.Scripting.InputScript.CentreOf(g.Find("ButtonCocktail")!);
        g.Host.Input.PressPointer(cocktail);
        g.Step();
        // No step is needed after the release, because RunUntilScene steps the game itself.
        g.Host.Input.ReleasePointer(cocktail);
        Assert.True(g.RunUntilScene("ChooseJuice", 1f));
    }

    /// <summary>
    /// Only the value 1 shows a button: 0, 2 and -1 all hide it, and each switch acts on its own
    /// button alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(2, -1, false, false)]
    public void Mode_buttons_follow_the_remote_values_the_home_screen_starts_with(int cocktail, int blendaria, bool cocktailShown, bool blendariaShown)
    {
        using var g = AtHome(p => { p.SetInt("cocktail_mode_on_off", cocktail); p.SetInt("new_mode", blendaria); });
        Assert.Equal((cocktailShown, blendariaShown), (Active(g, "ButtonCocktail"), Active(g, "ButtonBlendaria")));

        // Values that arrive later change nothing until the home screen is entered again.
        g.Remote.cocktail_mode_on_off = g.Remote.new_mode = 1;
        g.Step(3);
        Assert.Equal((cocktailShown, blendariaShown), (Active(g, "ButtonCocktail"), Active(g, "ButtonBlendaria")));
        // Loading Home again makes it read the switches afresh, and both are 1 by now.
        SceneLoader.LoadScene(Constant.Home_Scene);
        g.Step(2);
        Assert.True(Active(g, "ButtonCocktail") && Active(g, "ButtonBlendaria"));
    }

    [Fact]
    public void Music_button_switches_the_icon_and_the_music_and_back()
    {
        using var g = AtHome();
        var home = g.Find<Home>()!;
        var music = AudioManager.Instance;
        var setting = DataManager.Instance.GetData<DataUser>()!.DataSave.dataSetting;
        // The music starts switched on: the "on" icon is enabled, the "off" icon is not, and the
        // source is not muted.
        Assert.Equal((true, false, false), (home.musicOn!.enabled, home.musicOff!.enabled, music.musicSource!.mute));

        g.Tap("ButtonMusic");
        // One tap must move four things together: both icons, the mute on the source and the
        // stored setting.
        Assert.Equal((false, true, true, false), (home.musicOn.enabled, home.musicOff.enabled, music.musicSource.mute, setting.Music));
        g.Tap("ButtonMusic");
        Assert.Equal((true, false, false, true), (home.musicOn.enabled, home.musicOff.enabled, music.musicSource.mute, setting.Music));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_blendaria_the_music_plays_as_the_home_icon_says(bool musicSetting)
    {
        using var g = AtHome();
        var home = g.Find<Home>()!;
        if (!musicSetting) g.Tap("ButtonMusic");
        g.Tap("ButtonBlendaria"); // the knife mode silences the home music
        Assert.True(g.RunUntilScene("FruiterScene"));
        Assert.True(AudioManager.Instance.musicSource!.mute);
        g.Tap("ButtonHome");
        Assert.True(g.RunUntilScene("Home"));
        g.Step();

        // The first Home went away with its scene; its icons would say nothing about the one now
        // showing.
        home = g.Find<Home>()!;
        Assert.Equal(musicSetting, home.musicOn!.enabled);
        // The mute left by the knife mode must be undone only if the player has music on. With the
        // setting off, the source stays muted.
        Assert.Equal(!musicSetting, AudioManager.Instance.musicSource!.mute);
    }

    [Fact]
    public void Juice_list_shows_the_catalogue_in_order_with_the_advert_entry_hidden_on_every_visit()
    {
        using var g = AtHome();
        var catalogue = DataManager.Instance.GetAsset<Juice>()!;
        var entries = Enumerable.Range(0, catalogue.GetCount()).Select(i => catalogue.GetItem(i)!).ToList();
        // Makes sure the catalogue holds an advert entry at all; without one the branch for it
        // below would never run.
        Assert.Contains(entries, e => e.type == JuiceType.native_Ad);

        // The second visit catches cells or list entries left over from the first, which would
        // upset the counts.
        for (int visit = 0; visit < 2; visit++)
        {
            g.Tap("ButtonCocktail");
            Assert.True(g.RunUntilScene("ChooseJuice"));
            g.Step();
            var screen = g.Find<JuiceScreen>()!;
            // The children are taken in layout order, so the index of a cell can be matched with
            // the index of its entry.
            var cells = screen.content!.transform.children.Select(t => t.gameObject).ToList();

            // One cell per entry, in catalogue order: the advert entry as a hidden native cell.
            Assert.Equal(entries.Count, cells.Count);
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.type == JuiceType.native_Ad)
                {
                    var native = cells[i].GetComponent<JuiceItemNative>()!;
                    Assert.False(cells[i].activeSelf);
                    Assert.False(native.isShowing);
                    // The hidden cell is still registered with the screen even though it shows
                    // nothing.
                    Assert.Contains(native, screen.listItems);
                    continue;
                }
                var item = cells[i].GetComponent<JuiceItem>()!;
                Assert.True(cells[i].activeInHierarchy, $"cell {i}");
                Assert.Same(e, item.data);
                Assert.Equal(e.name, item.tmpName!.text);
                Assert.Same(e.iconUIJuice.Sprite, item.imgIcon!.sprite);
                // The base image shows under ids divisible by 3, such as 0, 3 and 6, and is hidden
                // under 1, 2, 4 and 5.
                Assert.Equal(e.id % 3 == 0, item.baseImg!.gameObject.activeSelf);
            }
            // Only the native cell is listed here, and still just once on the second visit;
            // ordinary juice cells are not.
            Assert.Single(screen.listItems);

            g.Tap("ButtonBack");
            Assert.True(g.RunUntilScene("Home"));
        }
    }
}
