using System.Text;
using Tiltini.Data;

namespace Tiltini.Tests.Data;

public class SaveFormatTests
{
    private const string EmptyRecordJson =
        "{\"isNoAd\":false,\"bgID\":1,\"glassID\":0,\"listToppingUnlock\":[],\"listBgUnlock\":[],\"listGlassUnlock\":[],\"listDecorateUnlock\":[],\"dataSetting\":{\"Music\":true,\"Sound\":true,\"Vibrate\":true},\"toppingMustBeUnlock\":[],\"glassMustBeUnlock\":[],\"bggMustBeUnlock\":[],\"decorMustBeUnlock\":[]}";

    [Fact]
    public void Empty_record_is_written_exactly_as_stored_files_expect()
    {
        var d = new DataSaveUser { bgID = 1, dataSetting = { Music = true, Sound = true, Vibrate = true } };
        Assert.Equal(EmptyRecordJson, SaveCodec.ToJson(d));

        var stored = SaveCodec.Encode(d);
        var bytes = Convert.FromBase64String(stored);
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
        Assert.False(d.dataSetting.Sound);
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
