/*
 * Starts the game on damaged or absurd "DataUser" entries and checks that it runs, has a record
 * and keeps what it could not read. Hostile supplies the entries as actions on a store, so the
 * same entry can seed both a reference store and the game's own. An entry that fails to decode
 * must be found unchanged under a ".corrupt" key after quit, while one that decodes must leave no
 * such key. The last test repeats bad starts on one store to check how many copies are kept.
 */
using System.Text;
using Tiltini.Data;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Road;

namespace Tiltini.Tests.Data;

/// <summary>Hostile stored records: a start never fails on them, and what was stored is never lost.</summary>
public class RecordRecoveryTests
{
    /// <summary>
    /// Wraps JSON in the Base64 of UTF-8 that saved records use, so that a row fails on its JSON
    /// and not on its wrapping.
    /// </summary>
    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Each kind of bad "DataUser" entry, and whether it still decodes (and so stays the record).</summary>
    public static TheoryData<string, Action<IPreferenceStore>, bool> Hostile()
    {
        var random = new byte[300];
        // The fixed seed gives the same bytes on each run. They serve twice: as raw text, one
        // character per byte, and as valid Base64 whose content is garbage.
        new System.Random(3).NextBytes(random);
        // The brackets balance, so it is the depth of 5000 and the nested arrays in place of
        // numbers that make this unreadable, not a syntax error.
        string deep = new string('[', 5000) + new string(']', 5000);
        // The flag tells whether the types fit, not whether the values make sense: bgID 99999 and
        // glassID -7 are valid ints, so that record stays in use and the scenes have to cope with
        // it.
        return new()
        {
            { "empty", p => p.SetString("DataUser", ""), false },
            { "integer", p => p.SetInt("DataUser", 5), false },
            { "random bytes", p => p.SetString("DataUser", Encoding.Latin1.GetString(random)), false },
            { "Base64 of garbage", p => p.SetString("DataUser", Convert.ToBase64String(random)), false },
            { "JSON null", p => p.SetString("DataUser", B64("null")), false },
            { "JSON array", p => p.SetString("DataUser", B64("[1,2]")), false },
            { "wrong types", p => p.SetString("DataUser", B64("{\"bgID\":\"one\",\"listBgUnlock\":{\"a\":1}}")), false },
            { "deep nesting", p => p.SetString("DataUser", B64("{\"listBgUnlock\":" + deep + "}")), false },
            { "huge arrays", p => p.SetString("DataUser", B64("{\"listToppingUnlock\":[" + string.Join(",", Enumerable.Range(0, 200_000)) + "]}")), true },
            { "out-of-range ids", p => p.SetString("DataUser", B64("{\"bgID\":99999,\"glassID\":-7,\"listBgUnlock\":[-1,2147483647],\"listGlassUnlock\":[-3],\"dataSetting\":{\"Music\":true}}")), true },
        };
    }

    [Theory, MemberData(nameof(Hostile))]
    public void A_hostile_record_never_breaks_a_start_and_its_text_is_kept(string kind, Action<IPreferenceStore> store, bool decodes)
    {
        // The kind only labels the row in the test results.
        _ = kind;
        foreach (var scene in new[] { "Home", "ChooseJuice", "GamePlay_New" })
        {
            // A separate store is filled with the same entry to learn its value before a game has
            // touched it.
            var original = new MemoryPreferenceStore();
            store(original);
            var before = original.Snapshot().Single(e => e.Key == "DataUser").Value;

            using var log = Log.Capture();
            using var g = new RoadGame(scene, prefs: store);
            g.Run(1.5f);
            Assert.Equal(scene, g.SceneName);
            // Other errors may be logged; only those whose text mentions an exception count as a
            // broken start.
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
            Assert.True(DataManager.Instance.GetData<DataUser>()!.HasRecord);

            g.Runtime.Quit();
            var after = g.Prefs.Snapshot().ToDictionary(e => e.Key, e => e.Value);
            if (decodes)
            {
                Assert.False(after.ContainsKey("DataUser.corrupt"));
            }
            else
            {
                // Values are compared as stored, so the integer row requires the copy to be the
                // integer 5 and not its text.
                Assert.Equal(before, after["DataUser.corrupt"]);
                // The fresh record was saved at quit and reads back.
                SaveCodec.Decode<DataSaveUser>((string)after["DataUser"]);
            }
        }
    }

    [Fact]
    public void Every_unreadable_value_is_kept_up_to_a_bound_newest_last()
    {
        var prefs = new MemoryPreferenceStore();
        // Two starts more than the bound, so exactly the two oldest values have to be dropped.
        int starts = DataManager.MaxCorruptCopies + 2;
        for (int i = 1; i <= starts; i++)
        {
            // Overwrites whatever the previous game left, so each start meets a new unreadable
            // value.
            prefs.SetString("DataUser", "bad #" + i);
            using var game = new TestGame(prefs);
            Assert.True(DataManager.Instance.GetData<DataUser>()!.HasRecord);
        }
        var kept = Enumerable.Range(1, DataManager.MaxCorruptCopies).Select(n => prefs.GetString(DataManager.CorruptKey("DataUser", n))).ToArray();
        // Copies are numbered from 1, oldest first. With a bound of 3, for instance, there would
        // be 5 starts, and keys 1 to 3 would hold "bad #3", "bad #4" and "bad #5".
        Assert.Equal(Enumerable.Range(starts - DataManager.MaxCorruptCopies + 1, DataManager.MaxCorruptCopies).Select(i => "bad #" + i), kept);
        Assert.False(prefs.HasKey(DataManager.CorruptKey("DataUser", DataManager.MaxCorruptCopies + 1)));
    }
}
