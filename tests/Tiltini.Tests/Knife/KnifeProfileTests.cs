/*
 * Drives the rank panel as a player would, by tapping named buttons and typing, and compares the
 * panel, the strip and the stored preferences. Open brings the panel up and Edit then replaces the
 * text in the name box, so Edit needs a panel that is already open. Changes stay on the own card
 * until ButtonSave writes them to the store, while ButtonCancel and the back key drop them.
 * Restarts are played by building a second fixture over the same store.
 */
using Tiltini.Knife;
using Tiltini.Knife.Profile;
using Tiltini.Platform.Storage;

namespace Tiltini.Tests.Knife;

/// <summary>The rank panel: the own card, editing the name and avatar, and what a save keeps.</summary>
public class KnifeProfileTests
{
    /// <summary>
    /// Single throws unless exactly one board is found, so a missing or doubled panel fails here
    /// and not in a later check.
    /// </summary>
    private static LeadBoard Open(KnifeFixture k)
    {
        k.TapObject("ButtonRank");
        k.Step();
        var board = SceneEntity.FindObjectsOfType<LeadBoard>().Single();
        Assert.True(board.gameObject.activeSelf);
        return board;
    }

    /// <summary>
    /// The step between deleting and typing has the backspaces handled before the new text arrives.
    /// Callers pass 10, more than the longest name being replaced ("Mango Jo", 8 letters); the
    /// surplus does nothing.
    /// </summary>
    private static void Edit(KnifeFixture k, int backspaces, string typed)
    {
        k.TapObject("ButtonEdit");
        for (int i = 0; i < backspaces; i++) k.Host.Input.Backspace();
        k.Step();
        k.Host.Input.Type(typed);
        k.Step();
    }

    /// <summary>
    /// Looked up afresh on each use, because a test that restarts the game has a new scene with a
    /// new strip.
    /// </summary>
    private static MineRankController Strip => SceneEntity.FindObjectsOfType<MineRankController>().Single();

    [Fact]
    public void A_fresh_profile_shows_no_name_level_one_and_no_place_or_rank_and_waits_for_the_ranking()
    {
        using var k = new KnifeFixture();
        var board = Open(k);
        Assert.Equal("NoName", board.myName!.text);
        Assert.Equal("1", board.myScore!.text);
        Assert.Equal("?", board.myIndex!.text);
        Assert.Equal("???", Strip.myRank!.text);
        // The ranking has not arrived, so the loading circle stands where the list would be.
        Assert.True(board.loadingCicle!.activeSelf);
        Assert.False(board.listScoreParent!.activeSelf);
        Assert.False(board.butSave!.activeSelf);
        Assert.Equal("badge_1", board.myBadge!.sprite!.name);
        // A first visit draws an avatar from 1 to 8, so the expected picture is built from the
        // stored number.
        int avatar = k.Prefs.GetInt("IndexAvatar", 0);
        Assert.InRange(avatar, 1, 8);
        Assert.Equal("avatar_" + avatar, board.myAvatar!.sprite!.name);
        Assert.Equal(board.myAvatar.sprite, Strip.myAvatar!.sprite);
    }

    [Fact]
    public void A_saved_name_and_avatar_come_back_after_a_restart()
    {
        // Outlives both fixtures below, which is what makes the second one a restart of the same
        // player's game.
        var store = new MemoryPreferenceStore();
        using (var k = new KnifeFixture(store: store))
        {
            var board = Open(k);
            Edit(k, 10, "Mango Jo");
            Assert.True(board.IsEditing);
            k.TapObject("Avatar3");
            Assert.Equal("avatar_3", board.myAvatar!.sprite!.name);
            var top = board.avatarTop!.GetComponent<GetInforTop1>()!;
            // The name has been typed and the avatar tried, but the ranking row still shows the
            // old name: only a save reaches it.
            Assert.Equal("NoName", top.nameTop!.text);
            k.TapObject("ButtonSave");
            Assert.False(board.IsEditing);
            Assert.Equal("Mango Jo", board.myName!.text);
            Assert.Equal("avatar_3", Strip.myAvatar!.sprite!.name);
            // The ranking row of the open panel shows the saved player at once.
            Assert.Equal("Mango Jo", top.nameTop.text);
            Assert.Equal("avatar_3", top.avatarTop!.sprite!.name);
        }
        // Read after the first fixture is disposed, so the name must be in the store and not just
        // in the running game.
        Assert.Equal("Mango Jo", store.GetString("yourName", ""));
        using (var again = new KnifeFixture(store: store))
        {
            var board = Open(again);
            Assert.Equal("Mango Jo", board.myName!.text);
            Assert.Equal("avatar_3", board.myAvatar!.sprite!.name);
            Assert.Equal("avatar_3", Strip.myAvatar!.sprite!.name);

            // A later visit that only changes the name keeps the stored avatar.
            Edit(again, 10, "Kiwi");
            again.TapObject("ButtonSave");
            Assert.Equal(3, again.Prefs.GetInt("IndexAvatar", 0));
            Assert.Equal(0, again.Prefs.GetInt("UseMyImage", -1));
            Assert.Equal("avatar_3", board.myAvatar.sprite.name);
        }
    }

    /// <summary>Names in the scripts the font covers go in, are stored and are shown exactly as typed; a letter it cannot draw is refused with a notice.</summary>
    [Theory]
    [InlineData("Zoë Łukasz", "Zoë Łukasz", false)]
    [InlineData("Анна Ёлкина", "Анна Ёлкина", false)]
    [InlineData("Νίκη Παππά", "Νίκη Παππά", false)]
    [InlineData("Şükrü Čapek", "Şükrü Čapek", false)]
    [InlineData("Ann 李 Lee", "Ann  Lee", true)]
    public void Names_in_other_scripts_are_stored_as_typed_and_undrawable_letters_are_refused(string typed, string shown, bool notice)
    {
        // Which letters are refused depends on the font, so the real assets are installed before
        // the scene starts. A refused letter leaves its neighbours alone: "Ann 李 Lee" keeps both
        // spaces.
        using var k = new KnifeFixture(prefs: p => p.SetString("yourName", "Old"), beforeStart: rt => RenderAssets.Install(rt, RenderAssets.Load(RenderAssets.LocateAssets())));
        var board = Open(k);
        Edit(k, 10, typed);
        Assert.Equal(shown, board.myInput!.text);
        Assert.Equal(notice, Tiltini.Knife.UI.Noti.instance!.IsShown);
        if (notice) Assert.Equal(PlayerName.CannotDraw, Tiltini.Knife.UI.Noti.instance.tmpNotiContent!.text);
        k.TapObject("ButtonSave");
        Assert.Equal(shown, k.Prefs.GetString("yourName", ""));
        // The plain text is what is left once markup is taken out, so it shows that no letter was
        // lost in display.
        Assert.Equal(shown, board.myName!.plainText);
    }

    /// <summary>
    /// The 21 letters are cut to 16, ending at p. The snowman and the control character are dropped
    /// from the middle of "Pine", and a name that is blank after trimming leaves the old one in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("Abcdefghijklmnopqrstu", "Abcdefghijklmnop")]
    [InlineData("<color=red>x", "<color=red>x")]
    [InlineData("Pi\u2603ne\u0007", "Pine")]
    [InlineData("   ", "Old")]
    [InlineData("", "Old")]
    public void A_saved_name_is_trimmed_short_drawable_and_shown_as_typed(string typed, string shown)
    {
        using var k = new KnifeFixture(prefs: p => p.SetString("yourName", "Old"));
        var board = Open(k);
        Edit(k, 10, typed);
        k.TapObject("ButtonSave");
        Assert.Equal(shown, k.Prefs.GetString("yourName", ""));
        Assert.Equal(shown, board.myName!.text);
        // For "<color=red>x" this proves that the tag is shown as letters and not obeyed as
        // markup.
        Assert.Equal(shown, board.myName.plainText);
    }

    [Fact]
    public void A_name_of_sixteen_wide_letters_fits_its_box_on_one_line_while_typed_and_once_saved()
    {
        using var k = new KnifeFixture(prefs: p => p.SetString("yourName", "Old"), beforeStart: rt => RenderAssets.Install(rt, RenderAssets.Load(RenderAssets.LocateAssets())));
        var board = Open(k);
        const string wide = "WWWWMMMMWWWWMMMM";
        Edit(k, 10, wide);
        var typed = board.myInput!.textComponent!;
        Assert.Equal(1, typed.lineCount);
        // The font shrinks to fit the box. At its smallest size a text that fits cannot be told
        // from one that overflows, so the size must stay above it.
        Assert.True(typed.resolvedFontSize > typed.resizeTextMinSize, $"typed at {typed.resolvedFontSize}: it does not fit even at the smallest size");
        k.TapObject("ButtonSave");
        Assert.Equal(wide, board.myName!.text);
        Assert.Equal(1, board.myName.lineCount);
        Assert.True(board.myName.resolvedFontSize > board.myName.resizeTextMinSize, $"shown at {board.myName.resolvedFontSize}: it does not fit even at the smallest size");
        Assert.True(board.myName.resolvedFontSize >= 24, $"shown at {board.myName.resolvedFontSize}: too small to read");
    }

    [Fact]
    public void Cancelling_an_edit_restores_the_name_and_stores_nothing()
    {
        // "first" is stored so that the visit counts as a return and avatar 2 is not replaced by a
        // random one.
        using var k = new KnifeFixture(prefs: p => { p.SetString("yourName", "Old"); p.SetInt("first", 1); p.SetInt("IndexAvatar", 2); });
        var board = Open(k);
        Edit(k, 10, "");
        k.TapObject("Avatar7");
        k.TapObject("ButtonCancel");
        Assert.False(board.IsEditing);
        Assert.True(board.myName!.gameObject.activeSelf);
        Assert.False(board.myInput!.gameObject.activeSelf);
        Assert.Equal("Old", board.myName.text);
        Assert.Equal("Old", board.myInput.text);
        Assert.Equal("avatar_2", board.myAvatar!.sprite!.name);
        Assert.Equal("Old", k.Prefs.GetString("yourName", ""));
        Assert.Equal(2, k.Prefs.GetInt("IndexAvatar", 0));
        // The avatar in memory must go back as well, or the next save would store the one that was
        // tried.
        Assert.Equal(2, Modules.indexAvatar);

        // A save after the cancel keeps the stored avatar, not the one tried.
        k.TapObject("ButtonEdit");
        k.TapObject("ButtonSave");
        Assert.Equal(2, k.Prefs.GetInt("IndexAvatar", 0));
    }

    [Fact]
    public void The_back_key_while_editing_closes_the_panel_and_keeps_the_old_name()
    {
        using var k = new KnifeFixture();
        var board = Open(k);
        Edit(k, 10, "Kiwi");
        // Unlike ButtonCancel, which only ends the edit, the back key closes the whole panel.
        k.Host.Input.PressBack();
        k.Step(2);
        Assert.False(board.gameObject.activeSelf);
        Assert.Equal("NoName", k.Prefs.GetString("yourName", "NoName"));

        // Opened again to show that the dropped edit left nothing behind: the old name is back and
        // the save button is hidden.
        board = Open(k);
        Assert.Equal("NoName", board.myName!.text);
        Assert.False(board.butSave!.activeSelf);
    }
}
