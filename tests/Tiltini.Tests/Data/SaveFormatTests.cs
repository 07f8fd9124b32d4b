using System.Text;
using Tiltini.Core;
using Tiltini.Data;

namespace Tiltini.Tests.Data;

public class SaveFormatTests
{
    /// <summary>
    /// Member names, their order and their spelling are part of the format, so renaming or moving a
    /// field of DataSaveUser breaks this text.
    /// </summary>
    private const string EmptyRecordJson =
        "{\"isNoAd\":false,\"bgID\":1,\"glassID\":0,\"listToppingUnlock\":[],\"listBgUnlock\":[],\"listGlassUnlock\":[],\"listDecorateUnlock\":[],\"dataSetting\":{\"Music\":true,\"Sound\":true,\"Vibrate\":true},\"toppingMustBeUnlock\":[],\"glassMustBeUnlock\":[],\"bggMustBeUnlock\":[],\"decorMustBeUnlock\":[]}";

    [Fact]
    public void Empty_record_is_written_exactly_as_stored_files_expect()
    {
        var d = new DataSaveUser { bgID = 1, dataSetting = { Music = true, Sound = true, Vibrate = true } };
        Assert.Equal(EmptyRecordJson, SaveCodec.ToJson(d));

        var stored = SaveCodec.Encode(d);
        var bytes = Convert.FromBase64String(stored);
        // 0xEF is the first byte of the UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(EmptyRecordJson, Encoding.UTF8.GetString(bytes));
        Assert.DoesNotContain('\n', stored);
        Assert.Equal(0, stored.Length % 4); // padded
    }

    [Fact]
    public void Round_trip_keeps_every_field_including_duplicates_and_order()
    {
        var d = new DataSaveUser
        {
            isNoAd = true,
            bgID = 7,
            glassID = 3,
            listToppingUnlock = { 5, 1, 5 },
            listBgUnlock = { 0 },
            listGlassUnlock = { },
            listDecorateUnlock = { 2, 2 },
            dataSetting = { Music = false, Sound = true, Vibrate = false },
            toppingMustBeUnlock = { 9 },
            glassMustBeUnlock = { 8 },
            bggMustBeUnlock = { 7 },
            decorMustBeUnlock = { 6 },
        };
        var back = SaveCodec.Decode<DataSaveUser>(SaveCodec.Encode(d));
        Assert.Equal(SaveCodec.ToJson(d), SaveCodec.ToJson(back));
    }

    [Theory]
    // An old record without the must-be-unlocked lists and settings.
    [InlineData("{\"isNoAd\":false,\"bgID\":2,\"listBgUnlock\":[0,2]}", 2, 0, false)]
    // Unknown members are ignored.
    [InlineData("{\"bgID\":3,\"glassID\":4,\"future\":{\"x\":[1]},\"dataSetting\":{\"Music\":true}}", 3, 4, true)]
    // Members written as null read as absent.
    [InlineData("{\"bgID\":1,\"listBgUnlock\":null,\"dataSetting\":null}", 1, 0, false)]
    public void Absent_members_read_as_defaults(string json, int bg, int glass, bool music)
    {
        var d = SaveCodec.Decode<DataSaveUser>(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        Assert.Equal(bg, d.bgID);
        Assert.Equal(glass, d.glassID);
        Assert.Equal(music, d.dataSetting.Music);
        // Sound is absent in each row and reads as false, although a new player's record starts
        // with it on.
        Assert.False(d.dataSetting.Sound);
        // Lists that are absent or null come back empty, so callers can use them without a null
        // check.
        Assert.NotNull(d.listToppingUnlock);
        Assert.NotNull(d.bggMustBeUnlock);
        Assert.Empty(d.decorMustBeUnlock);
    }

    private sealed class NotARecord
    {
        public int x = 1;
    }

    // The stored forms are generated at build time: a type nobody registered is the program's fault, and must
    // not pass for a damaged save (which would be moved aside and replaced by a fresh record).
    [Fact]
    public void A_type_that_is_no_stored_record_is_refused_as_unsupported_not_as_a_damaged_save()
    {
        Assert.Throws<NotSupportedException>(() => SaveCodec.FromJson<NotARecord>("{\"x\":1}"));
        Assert.Throws<NotSupportedException>(() => SaveCodec.ToJson(new NotARecord()));
    }
}

public class RecordOperationsFormatTests
{
    /// <summary>
    /// A new record from the game's catalogues, then each kind's operations: the stored text, byte for
    /// byte, is what the record has always been written as.
    /// </summary>
    [Theory]
    [InlineData(false, NewRecordJson)]
    [InlineData(true, NewDebugRecordJson)]
    public void A_new_record_and_each_kinds_operations_are_stored_exactly_as_before(bool debug, string expected)
    {
        using var game = new TestGame(settings: new GameSettings { seed = 7, isDebug = debug });
        var user = DataManager.Instance.GetData<DataUser>()!;
        user.NewData();
        user.UnlockTopping(11); user.UnlockBg(9); user.UnlockGlass(6); user.UnlockDecorate(8);
        user.LockTopping(0); user.LockBg(1); user.LockGlass(0); user.LockDecorate(0);
        user.MBU_AddToppingUnlock(3); user.MBU_AddGlassUnlock(4); user.MBU_AddBgUnlock(5); user.MBU_AddDecorUnlock(6);
        user.ChangeBg(9);
        Assert.True(user.IsToppingUnlock(11) && user.IsBgUnlock(9) && user.IsGlassUnlock(6) && user.IsDecorateUnlock(8));
        Assert.False(user.IsToppingUnlock(0) || user.IsBgUnlock(1) || user.IsGlassUnlock(0) || user.IsDecorateUnlock(0));
        Assert.True(user.MBU_IsContainsTopping(3) && user.MBU_IsContainsGlass(4) && user.MBU_IsContainsBG(5) && user.MBU_IsContainsDecor(6));
        Assert.False(user.MBU_IsContainsTopping(4) || user.MBU_IsContainsBG(6));
        Assert.Equal(expected, SaveCodec.ToJson(user.DataSave));
    }

    // Owned ids are the catalogue positions of the items that start unlocked (all of them in a debug game);
    // an unlock of an owned item is stored twice, as it always was.
    private const string NewRecordJson =
        "{\"isNoAd\":false,\"bgID\":9,\"glassID\":0,\"listToppingUnlock\":[1,2,3,5,6,11],\"listBgUnlock\":[0,2,3,6,9],\"listGlassUnlock\":[1,2,5,6],\"listDecorateUnlock\":[1,3,8],\"dataSetting\":{\"Music\":true,\"Sound\":true,\"Vibrate\":true},\"toppingMustBeUnlock\":[3],\"glassMustBeUnlock\":[4],\"bggMustBeUnlock\":[5],\"decorMustBeUnlock\":[6]}";
    private const string NewDebugRecordJson =
        "{\"isNoAd\":false,\"bgID\":9,\"glassID\":0,\"listToppingUnlock\":[1,2,3,4,5,6,7,8,9,10,11,11],\"listBgUnlock\":[0,2,3,4,5,6,7,8,9,10,11,9],\"listGlassUnlock\":[1,2,3,4,5,6,7,8,9,6],\"listDecorateUnlock\":[1,2,3,4,5,6,7,8],\"dataSetting\":{\"Music\":true,\"Sound\":true,\"Vibrate\":true},\"toppingMustBeUnlock\":[3],\"glassMustBeUnlock\":[4],\"bggMustBeUnlock\":[5],\"decorMustBeUnlock\":[6]}";
}
