/*
 * Follows the user record from start to store and back, using an in-memory preference store that
 * can outlive a game. Starting a TestGame makes DataManager read the "DataUser" entry or build a
 * fresh record. Changes then live in memory until a pause, a quit or an unlock, lock or change
 * call saves them. Tests decode the stored text with SaveCodec to tell what was saved from what is
 * only in memory.
 */
using System.Text;
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Platform.Storage;

namespace Tiltini.Tests.Data;

public class DataStoreTests
{
    /// <summary>
    /// Looks the record up anew on each call, since a test may start a second game with its own
    /// manager; a record kept from the first would be stale.
    /// </summary>
    private static DataUser User() => DataManager.Instance.GetData<DataUser>()!;

    [Fact]
    public void First_launch_builds_a_fresh_record_that_reaches_the_store_only_at_a_save()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(prefs);
        // The record already exists in memory here, but building it does not write it.
        Assert.False(prefs.HasKey("DataUser"));
        var d = User().DataSave;
        Assert.Equal(1, d.bgID);
        Assert.Equal(0, d.glassID);
        Assert.True(d.dataSetting.Music && d.dataSetting.Sound && d.dataSetting.Vibrate);

        // The fresh record owns exactly the catalogue positions without the lock flag.
        var bgs = DataManager.Instance.GetAsset<Background>()!;
        // Owned ids are positions in the catalogue, not ids stored in the items, so reordering a
        // catalogue changes what a saved record owns.
        var expected = Enumerable.Range(0, bgs.GetCount()).Where(i => !bgs.GetItem(i)!.isLock);
        Assert.Equal(expected, d.listBgUnlock);

        game.Runtime.Quit();
        Assert.True(prefs.HasKey("DataUser"));
        // Comparing both records as JSON covers all stored fields at once, including the order of
        // the lists.
        Assert.Equal(SaveCodec.ToJson(d), SaveCodec.ToJson(SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser"))));
    }

    [Fact]
    public void Debug_build_owns_every_position_of_the_four_catalogues()
    {
        // With isDebug the lock flags are ignored and a fresh record owns positions 0 to count - 1
        // of each catalogue.
        using var game = new TestGame(settings: new GameSettings { isDebug = true, seed = 3 });
        var dm = DataManager.Instance;
        var d = User().DataSave;
        Assert.Equal(Enumerable.Range(0, dm.GetAsset<Topping>()!.GetCount()), d.listToppingUnlock);
        Assert.Equal(Enumerable.Range(0, dm.GetAsset<Glass>()!.GetCount()), d.listGlassUnlock);
        Assert.Equal(Enumerable.Range(0, dm.GetAsset<Decorate>()!.GetCount()), d.listDecorateUnlock);
        Assert.Equal(Enumerable.Range(0, dm.GetAsset<Background>()!.GetCount()), d.listBgUnlock);
    }

    [Fact]
    public void Pause_saves_resume_does_not_quit_saves()
    {
        var prefs = new MemoryPreferenceStore();
        using var game = new TestGame(prefs);
        User().DataSave.dataSetting.SetMusicState(false);
        game.Runtime.SetPaused(true);
        Assert.False(SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser")).dataSetting.Music);

        User().DataSave.dataSetting.SetSoundState(false);
        game.Runtime.SetPaused(false);
        // Sound is already off in memory, so the stored value still being true shows that resuming
        // wrote nothing. The quit below then writes it.
        Assert.True(SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser")).dataSetting.Sound);

        game.Runtime.Quit();
        Assert.False(SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser")).dataSetting.Sound);
        Assert.True(DataManager.HasInstance); // saving replaces the slot's release at quit
    }

    [Fact]
    public void Unlocks_are_lists_with_duplicates_and_changes_persist_across_restart()
    {
        var prefs = new MemoryPreferenceStore();
        using (var game = new TestGame(prefs))
        {
            var u = User();
            // Unlocking twice stores 9 twice and locking removes one of them, so the item is still
            // owned, with a single entry left.
            u.UnlockBg(9); u.UnlockBg(9); u.LockBg(9);
            Assert.True(u.IsBgUnlock(9));
            // Read while the game is still running: these calls save at once and do not wait for a
            // pause or quit.
            Assert.Single(SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser")).listBgUnlock, 9);
            u.LockGlass(42); // not owned: nothing changes, still saves
            u.ChangeBg(2);
        }
        using (new TestGame(prefs))
        {
            Assert.Equal(2, User().DataSave.bgID);
            Assert.True(User().IsBgUnlock(9));
        }
    }

    [Fact]
    public void Lookups_by_exact_class_and_missing_records_are_silent()
    {
        using var game = new TestGame();
        using var log = Log.Capture();
        Assert.Null(DataManager.Instance.GetData<OtherRecord>());
        Assert.NotNull(DataManager.Instance.GetAsset<Juice>());
        Assert.Empty(log.Entries);

        // The null entry sits ahead of the user record, and the lookup stops there with null and
        // an error instead of going on to the real one.
        DataManager.Instance.gameDatasList.Insert(0, null!);
        Assert.Null(DataManager.Instance.GetData<DataUser>());
        Assert.True(log.Contains(LogLevel.Error, "Missing GameData: DataUser"));
    }

    /// <summary>
    /// A valid record class that is not in the manager's list, so looking it up gives null without
    /// a log entry.
    /// </summary>
    private sealed class OtherRecord : GameData { }

    /// <summary>
    /// Each value fails at a different point of decoding. In the rows without a note, 1.5 is no
    /// whole number, 99999999999 is above the int limit of 2147483647, and a JSON null holds no
    /// record.
    /// </summary>
    public static TheoryData<string> CorruptValues => new()
    {
        "not base64 at all!",
        Convert.ToBase64String(new byte[] { 0xC3, 0x28, 0xFF }), // not UTF-8
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"bgID\":")), // truncated JSON
        Convert.ToBase64String(Encoding.UTF8.GetBytes("[1,2,3]")), // not an object
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"bgID\":\"two\"}")), // wrong type
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"listBgUnlock\":[1.5]}")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"glassID\":99999999999}")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("null")),
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void Undecodable_record_is_kept_aside_and_a_fresh_one_is_built(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before the game starts, because the record is read during the start; the log is
        // captured first for the same reason.
        prefs.SetString("DataUser", stored);
        using var log = Log.Capture();
        using var game = new TestGame(prefs);
        Assert.Equal(stored, prefs.GetString("DataUser.corrupt"));
        Assert.True(log.Contains(LogLevel.Warning, "\"DataUser\""));
        Assert.Equal(1, User().DataSave.bgID);
        Assert.NotEmpty(User().DataSave.listBgUnlock);
        game.Runtime.Quit();
        // No assertion follows: the check is that the record saved at quit decodes without
        // throwing.
        SaveCodec.Decode<DataSaveUser>(prefs.GetString("DataUser"));
    }
}
