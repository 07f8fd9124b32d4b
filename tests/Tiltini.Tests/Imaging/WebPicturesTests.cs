/*
 * Checks web picture downloads against an HTTP handler that takes the network's place, so a case
 * can choose the response, a delay or an exception. Fetch starts a request, then alternates frames
 * with short sleeps until isDone, because the download finishes on other threads while the game
 * loop has to keep running. The tests then read error and texture from the finished request. The
 * dropped-request test drives WebPictures itself, since it must dispose the request before the
 * answer exists.
 */
using System.Net;
using static Tiltini.Tests.Imaging.PictureFixtures;

namespace Tiltini.Tests.Imaging;

// Downloads run against a real clock (a 200 ms limit), so these run on their own.
[Collection(RealTime.Name)]
public class WebPicturesTests
{
    /// <summary>Answers every request from a table of address to answer, in place of the network.</summary>
    private sealed class FakeWeb(Func<Uri, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// WaitAsync ties the answer to the request's token. The delayed answer ignores that token,
        /// so without this a cancelled request would still sit out its full 5 seconds.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            answer(request.RequestUri!).WaitAsync(cancel);
    }

    private static HttpResponseMessage Ok(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    private static PictureRequest Fetch(HeadlessHost h, string url, Func<Uri, Task<HttpResponseMessage>> answer, PictureLimits? limits = null)
    {
        // Disposed when Fetch returns, so callers read the request's texture and error after its
        // WebPictures is gone.
        using var web = new WebPictures(h.Runtime, new FakeWeb(answer), limits);
        var req = web.Get(url);
        // The download runs on other threads in real time; frames go on meanwhile.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 10 seconds are a guard: a request that hangs fails the assertion below instead of
        // blocking the test run.
        while (!req.isDone && clock.Elapsed < TimeSpan.FromSeconds(10)) { h.Step(); Thread.Sleep(1); }
        Assert.True(req.isDone, "the request finished");
        return req;
    }

    [Fact]
    public void A_downloaded_picture_arrives_as_a_texture_on_the_main_thread()
    {
        using var h = new HeadlessHost();
        // The channel value is the column, at most 149 here, so it fits in 8 bits.
        var png = Png(150, 40, Rgb, 8, (x, y, c) => x);
        var req = Fetch(h, "https://pictures.example/avatar.png", _ => Task.FromResult(Ok(png)));
        Assert.Null(req.error);
        Assert.Equal((150, 40), (req.texture!.width, req.texture.height));
    }

    /// <summary>
    /// A row is an address, the handler's answer and a piece of the expected error. The sizes and
    /// delays are picked against the limits the test passes: 5000 bytes against 4096, and 5 seconds
    /// against 200 ms. In the last two rows the answer throws "not asked", so an address that got
    /// as far as the handler would not give the expected reason.
    /// </summary>
    public static TheoryData<string, Func<Uri, Task<HttpResponseMessage>>, string> Failures => new()
    {
        { "https://pictures.example/a.png", _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound)), "the server answered 404" },
        { "https://pictures.example/a.png", _ => Task.FromResult(Ok(new byte[5000])), "more than the 4096" },
        { "https://pictures.example/a.png", _ => Task.FromResult(Ok("<html>"u8.ToArray())), "not a PNG or JPEG picture" },
        { "https://pictures.example/a.png", async _ => { await Task.Delay(5000); return Ok([]); }, "the download took longer than" },
        { "https://pictures.example/a.png", _ => throw new HttpRequestException("no route"), "the download failed: no route" },
        { "Null", _ => throw new InvalidOperationException("not asked"), "not a web address: Null" },
        { "file:///etc/passwd", _ => throw new InvalidOperationException("not asked"), "not a web address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_reports_why_and_brings_no_texture(string url, Func<Uri, Task<HttpResponseMessage>> answer, string reason)
    {
        using var h = new HeadlessHost();
        var req = Fetch(h, url, answer, new PictureLimits { MaxBytes = 4096, DownloadTimeout = TimeSpan.FromMilliseconds(200) });
        Assert.Null(req.texture);
        // Contains, because several rows give just part of the message.
        Assert.Contains(reason, req.error);
    }

    [Fact]
    public void A_dropped_request_never_finishes()
    {
        using var h = new HeadlessHost();
        // Holds the answer back until after Dispose, so it arrives for a request already dropped.
        var gate = new TaskCompletionSource<HttpResponseMessage>();
        using var web = new WebPictures(h.Runtime, new FakeWeb(_ => gate.Task));
        var req = web.Get("https://pictures.example/a.png");
        req.Dispose();
        gate.SetResult(Ok(Png(4, 4, Grey, 8, (_, _, _) => 1)));
        // The sleeps add up to at least 60 ms of real time, giving the late answer a chance to
        // come through before the checks.
        for (int i = 0; i < 30; i++) { h.Step(); Thread.Sleep(2); }
        Assert.False(req.isDone);
        Assert.Null(req.texture);
    }
}
