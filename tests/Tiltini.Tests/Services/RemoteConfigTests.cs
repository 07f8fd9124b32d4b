/*
 * Drives the remote configuration through HTTP exchanges with a loopback server and checks what
 * reaches the live fields, the preference store and the log. FetchOnce starts a headless game and
 * steps frames until OnFetchDone runs; only after that do the tests read the fields, through
 * Values. Where stored values matter, StoreEarlierValues fills the store before the game starts,
 * and the log capture is opened before the game so that startup messages are caught too. The
 * game's date starts at 2025-03-14 09:30, and the times expected in the log follow from it. The
 * second class sends answers as raw bytes, which lets it deliver documents that are not valid
 * UTF-8.
 */
using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Services;

namespace Tiltini.Tests.Services;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters for fetches
/// that race a wall-clock timeout as short as 0.3 s.
/// </summary>
[Collection(RealTime.Name)]
public class RemoteConfigTests
{
    private const string StoredKey = "ca-app-pub-1111111111111111/2222222222";

    /// <summary>Values of an earlier successful fetch, as the store holds them.</summary>
    private static void StoreEarlierValues(MemoryPreferenceStore p)
    {
        // Five of these values differ from the defaults (9 against 6, 40 against 25, 0 against 1,
        // 5 against 3, and the key), so a test can tell loaded values from defaults. The two
        // on_off values are 1 in both sets and prove nothing by themselves.
        p.SetInt("open_ad_on_off", 1);
        p.SetInt("time_load_startapp", 9);
        p.SetInt("inter_ad_capping_time", 40);
        p.SetInt("new_mode", 0);
        p.SetString("aoa_key", StoredKey);
        p.SetInt("aoa_ad_capping_time", 5);
        p.SetInt("cocktail_mode_on_off", 1);
        p.Flush();
    }

    /// <summary>
    /// The tuple is compared by position. Six members are ints, so swapping two of them here still
    /// compiles and only misleads; keep the order in step with Earlier and with the literal tuples
    /// in the tests.
    /// </summary>
    private static (int, int, int, int, string, int, int) Values(RemoteConfigControl r) =>
        (r.open_ad_on_off, r.time_load_startapp, r.inter_ad_capping_time, r.new_mode, r.aoa_key, r.aoa_ad_capping_time, r.cocktail_mode_on_off);

    private static readonly (int, int, int, int, string, int, int) Earlier = (1, 9, 40, 0, StoredKey, 5, 1);

    /// <summary>Starts a game against <paramref name="url"/> and plays until its first fetch has ended.</summary>
    private static ServicesGame FetchOnce(string url, IPreferenceStore prefs, float timeout = 10f)
    {
        // The constructor already steps one frame, before the callback below is attached, so this
        // helper relies on the first fetch ending in a later frame. The caller owns the returned
        // game and must dispose it.
        var g = new ServicesGame(new GameSettings { remoteConfigUrl = url, remoteConfigTimeout = timeout }, prefs);
        bool fetched = false;
        g.Remote.OnFetchDone = () => fetched = true;
        Assert.True(g.RunUntil(() => fetched), "the fetch never ended");
        return g;
    }

    [Fact]
    public void Good_document_is_applied_stored_and_used_at_the_next_start_without_network()
    {
        // The extra member "unknown" holds an array, to show that a name the game does not use
        // neither fails the document nor disturbs the other values.
        using var server = new LoopbackServer(LoopbackServer.Json("""
            {"open_ad_on_off": 0, "time_load_startapp": 4, "inter_ad_capping_time": 30, "new_mode": 0,
             "cocktail_mode_on_off": 1, "aoa_key": "ca-app-pub-3333333333333333/4444444444", "aoa_ad_capping_time": 7, "unknown": [1]}
            """));
        var prefs = new MemoryPreferenceStore();
        using var log = Log.Capture();
        using (var g = FetchOnce(server.Url, prefs))
        {
            var expected = (0, 4, 30, 0, "ca-app-pub-3333333333333333/4444444444", 7, 1);
            Assert.Equal(expected, Values(g.Remote));
            Assert.True(g.Remote.isDataFetched);
            // The expected text stops after the minutes because the seconds depend on how many
            // frames ran before the answer came.
            Assert.True(log.Contains(LogLevel.Info, "Remote data loaded and ready (last fetch time 2025-03-14 09:30:"));
            Assert.Equal(4, prefs.GetInt("time_load_startapp"));
            g.Quit();
        }

        // The second game shares only the preference store with the first, which has quit and been
        // disposed by now. With isDataFetched still false, new_mode 0 (the default is 1) and the
        // fetched key can only have come from that store.
        using var offline = new ServicesGame(new GameSettings(), prefs);
        Assert.True(offline.RunUntil(() => offline.Remote.isServiceInitialized));
        Assert.Equal(0, offline.Remote.new_mode);
        Assert.Equal("ca-app-pub-3333333333333333/4444444444", offline.Remote.aoa_key);
        Assert.False(offline.Remote.isDataFetched);
    }

    [Fact]
    public void Each_bad_value_keeps_its_field_with_a_reason_while_good_ones_apply()
    {
        using var server = new LoopbackServer(LoopbackServer.Json("""
            {"time_load_startapp": 3.7, "aoa_ad_capping_time": -1.5, "new_mode": "abc", "open_ad_on_off": true,
             "inter_ad_capping_time": 1e300, "cocktail_mode_on_off": 99999999999, "aoa_key": 5}
            """));
        var prefs = new MemoryPreferenceStore();
        StoreEarlierValues(prefs);
        using var log = Log.Capture();
        using var g = FetchOnce(server.Url, prefs);
        // Fractions are cut toward zero: 3.7 gives 3 and -1.5 gives -1, where rounding down would
        // give -2. The other five keep their stored values: "abc" and true are not numbers, 1e300
        // and 99999999999 exceed the int maximum of 2147483647, and 5 is not text.
        Assert.Equal((1, 3, 40, 0, StoredKey, -1, 1), Values(g.Remote));
        Assert.Equal(3, prefs.GetInt("time_load_startapp"));
        foreach (var why in new[] { "new_mode = \"abc\" is not a number", "open_ad_on_off = true is not a number",
                     "inter_ad_capping_time = 1e300 is out of range", "cocktail_mode_on_off = 99999999999 is out of range", "aoa_key = 5 is not text" })
            Assert.True(log.Contains(LogLevel.Warning, why), why);
    }

    /// <summary>
    /// The middle value is the server's answer, except for "dead" and "none", which the test turns
    /// into an address instead. Null leaves the request unanswered. The padding of 70,000
    /// characters puts that document over the limit of 65536 bytes, and the 0.3 s in the expected
    /// reason must match the timeout the test passes.
    /// </summary>
    public static TheoryData<string, string?, string> Failures => new()
    {
        { "malformed", LoopbackServer.Json("{\"new_mode\": 1,"), "not valid JSON" },
        { "not an object", LoopbackServer.Json("[1, 2]"), "JSON array, not an object" },
        { "server error", LoopbackServer.Json("{}", 500, "Internal Server Error"), "HTTP 500" },
        { "too large", LoopbackServer.Json("{\"pad\": \"" + new string('x', 70_000) + "\"}"), "larger than 65536 bytes" },
        { "no answer", null, "no answer within 0.3 s" },
        { "nothing listening", "dead", "the request failed" },
        { "no address", "none", "no remote-configuration address is set" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_fetch_keeps_the_stored_values_and_says_why(string name, string? response, string reason)
    {
        using var server = new LoopbackServer(response);
        string url = response switch { "dead" => LoopbackServer.DeadUrl(), "none" => "", _ => server.Url };
        var prefs = new MemoryPreferenceStore();
        StoreEarlierValues(prefs);
        // Comparing whole snapshots also catches a key the failed fetch might add, not just
        // changes to the seven seeded ones.
        var before = prefs.Snapshot();
        using var log = Log.Capture();
        using var g = FetchOnce(url, prefs, timeout: 0.3f);
        Assert.Equal(Earlier, Values(g.Remote));
        Assert.False(g.Remote.isDataFetched, name);
        Assert.Equal(before, prefs.Snapshot());
        Assert.True(log.Contains(LogLevel.Warning, reason), reason);
        Assert.True(log.Contains(LogLevel.Info, "Fetch encountered an error."));
        Assert.True(log.Contains(LogLevel.Info, "Fetch failed for unknown reason"));
    }

    [Fact]
    public void Throttled_fetch_logs_the_end_time_and_the_next_fetch_waits_for_it()
    {
        using var server = new LoopbackServer(LoopbackServer.Json("{}", 429, "Too Many Requests", "Retry-After: 120\r\n"));
        var prefs = new MemoryPreferenceStore();
        StoreEarlierValues(prefs);
        using var log = Log.Capture();
        using var g = FetchOnce(server.Url, prefs);
        // Retry-After is 120 seconds, so a fetch made just after 09:30 is throttled until 09:32
        // and some seconds, which the expected text leaves open.
        Assert.True(log.Contains(LogLevel.Info, "Fetch throttled until 2025-03-14 09:32:"));
        Assert.Equal(Earlier, Values(g.Remote));

        // Within the throttle window the server is not asked again.
        server.Response = LoopbackServer.Json("{\"new_mode\": 1}");
        bool again = false;
        // A throttled fetch must still report its end through OnFetchDone, or callers waiting for
        // it would hang.
        g.Remote.OnFetchDone = () => again = true;
        g.Remote.FetchDataAsync();
        Assert.True(g.RunUntil(() => again));
        // One request in total shows that the second fetch stayed local; had it gone out, new_mode
        // would be 1 from the new response rather than the stored 0.
        Assert.Equal((1, 0), (server.Requests, g.Remote.new_mode));
        Assert.Equal(2, log.Count(LogLevel.Info, "Fetch throttled until"));
    }

    [Fact]
    public void Without_services_nothing_is_loaded_and_the_checks_stop()
    {
        var prefs = new MemoryPreferenceStore();
        StoreEarlierValues(prefs);
        using var log = Log.Capture();
        using var g = new ServicesGame(new GameSettings { servicesStatus = Platform.Services.DependencyStatus.UnavailableMissing }, prefs);
        // Running 70 seconds goes past the point where the checks give up: the time stops at 60
        // with 60 errors logged, and the remaining 10 seconds add none.
        g.Run(70f);
        Assert.Equal(60f, ServicesManager.instance!.time);
        Assert.Equal(60, log.Count(LogLevel.Error, "UnavailableMissing"));
        Assert.False(g.Remote.isServiceInitialized);
        // These are the defaults, not the seeded values (6 rather than 9, 25 rather than 40):
        // without services even the store is not read into the fields.
        Assert.Equal((1, 6, 25, 1, g.Settings.appOpenAdUnitId, 3, 1), Values(g.Remote));
    }

    [Fact]
    public void First_start_without_network_uses_the_defaults_and_stores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        using var g = new ServicesGame(new GameSettings(), prefs);
        Assert.True(g.RunUntil(() => g.Remote.isServiceInitialized));
        // The extra second gives a late write the chance to happen before the store is inspected.
        g.Run(1f);
        Assert.Equal((1, 6, 25, 1, g.Settings.appOpenAdUnitId, 3, 1), Values(g.Remote));
        Assert.DoesNotContain(prefs.Snapshot(), e => e.Key == "time_load_startapp");
    }
}

/// <summary>A hostile configuration server: every fetch still ends, and the next good one is applied.</summary>
public class HostileRemoteConfigTests
{
    /// <summary>
    /// Replaces the first occurrence of each marker with raw bytes, for content a C# string could
    /// not carry through an encoder. The marker must be present: IndexOf would otherwise give -1
    /// and RemoveRange would throw.
    /// </summary>
    private static byte[] Bytes(string ascii, params (string marker, byte[] bytes)[] splice)
    {
        var b = System.Text.Encoding.ASCII.GetBytes(ascii).ToList();
        foreach (var (marker, bytes) in splice)
        {
            // ASCII decoding yields one character per byte, even for bytes above 0x7F, so the
            // character index is also the byte index after earlier splices have put in such bytes.
            int at = System.Text.Encoding.ASCII.GetString(b.ToArray()).IndexOf(marker, StringComparison.Ordinal);
            b.RemoveRange(at, marker.Length);
            b.InsertRange(at, bytes);
        }
        return b.ToArray();
    }

    /// <summary>
    /// Both answers must fail the whole fetch. Broken bytes in a member name spoil the document,
    /// while broken bytes in a text value cost only that field, as the next test shows.
    /// </summary>
    public static TheoryData<string, byte[]> Answers => new()
    {
        { "redirect to a file", System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close\r\n\r\n") },
        { "member name not UTF-8", LoopbackServer.JsonBytes(Bytes("{\"@\": 1, \"new_mode\": 0}", ("@", [0xC3, 0x28]))) },
    };

    [Theory, MemberData(nameof(Answers))]
    public void A_fetch_that_fails_in_any_way_ends_with_one_warning_and_the_next_good_one_applies(string kind, byte[] answer)
    {
        using var server = new LoopbackServer(null) { RawResponse = answer };
        using var log = Log.Capture();
        using var g = new ServicesGame(new GameSettings { remoteConfigUrl = server.Url, remoteConfigTimeout = 5f });
        int done = 0;
        g.Remote.OnFetchDone = () => done++;
        Assert.True(g.RunUntil(() => done == 1), kind + ": the fetch never ended");
        Assert.Equal(1, log.Count(LogLevel.Warning, "Remote configuration: the fetch from"));
        Assert.False(g.Remote.isDataFetched);

        // Clearing the raw answer lets Response take over. The same game then fetches again, which
        // proves that the failure left no state blocking later fetches.
        server.RawResponse = null;
        server.Response = LoopbackServer.Json("{\"new_mode\": 0}");
        g.Remote.FetchDataAsync();
        Assert.True(g.RunUntil(() => done == 2));
        Assert.True(g.Remote.isDataFetched, kind);
        Assert.Equal(0, g.Remote.new_mode);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("still pending", StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_value_that_is_not_UTF8_never_throws_and_the_others_apply_and_are_stored()
    {
        using var server = new LoopbackServer(null)
        {
            RawResponse = LoopbackServer.JsonBytes(Bytes("{\"new_mode\": 0, \"aoa_key\": \"@\", \"aoa_ad_capping_time\": 9}", ("@", [0xED, 0xA0, 0x80]))),
        };
        var prefs = new MemoryPreferenceStore();
        using var log = Log.Capture();
        using var g = new ServicesGame(new GameSettings { remoteConfigUrl = server.Url }, prefs);
        bool done = false;
        g.Remote.OnFetchDone = () => done = true;
        Assert.True(g.RunUntil(() => done), "OnFetchDone must run");
        Assert.True(g.Remote.isDataFetched);
        // The store starts empty, so the rejected key falls back to the advert unit from the
        // settings, while the two numbers beside it apply and are stored.
        Assert.Equal((0, 9, g.Settings.appOpenAdUnitId), (g.Remote.new_mode, g.Remote.aoa_ad_capping_time, g.Remote.aoa_key));
        Assert.Equal((0, 9), (prefs.GetInt("new_mode"), prefs.GetInt("aoa_ad_capping_time")));
        Assert.True(log.Contains(LogLevel.Warning, "aoa_key"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_timeout_too_long_for_a_timer_is_cut_and_the_fetch_works()
    {
        using var server = new LoopbackServer(LoopbackServer.Json("{\"new_mode\": 0}"));
        // 400 days is 34,560,000,000 ms, beyond the roughly 49.7 days a .NET timer accepts, so
        // passing it on uncut would throw. The service is used without a game here, and the
        // 30-second wait keeps a hung fetch from blocking the run.
        using var service = new Platform.Services.HttpRemoteConfigService(server.Url, TimeSpan.FromDays(400));
        await service.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Platform.Services.LastFetchStatus.Success, service.Info.LastFetchStatus);
    }
}
