using System.Net;
using Tiltini.Knife;
using Tiltini.Knife.Profile;
using static Tiltini.Tests.Imaging.PictureFixtures;

namespace Tiltini.Tests.Knife;

/// <summary>Avatars given by web address: the lower-left 128 x 128 corner, within the avatar's limits.</summary>
// The downloads run on other threads in real time.
[Collection(RealTime.Name)]
public class KnifeAvatarPictureTests
{
    private sealed class FakeWeb(Func<Uri, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public int Asked;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            Interlocked.Increment(ref Asked);
            return Task.FromResult(answer(request.RequestUri!));
        }
    }

    /// <summary>Loads <paramref name="url"/> into the profile's own avatar and the own-rank strip, as the panel's loader does.</summary>
    private static (Sprite? panel, Sprite? strip, Sprite before) Load(string url, byte[] body, out FakeWeb web)
    {
        using var k = new KnifeFixture();
        var w = new FakeWeb(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) });
        web = w;
        Modules.State.avatarDownloads = new WebPictures(k.Rt, w, AvatarPictures.Limits);
        k.TapObject("ButtonRank");
        var board = SceneEntity.FindObjectsOfType<LeadBoard>().Single();
        var before = board.myAvatar!.sprite!;
        var routine = board.StartCoroutine(board.LoadMyAvatar(url));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (routine.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(10)) { k.Step(); Thread.Sleep(1); }
        Assert.False(routine.IsRunning, "the loader did not finish");
        var strip = SceneEntity.FindObjectsOfType<MineRankController>().Single().myAvatar!.sprite;
        var result = (board.myAvatar.sprite, strip, before);
        Modules.State.avatarDownloads.Dispose();
        return result;
    }

    [Theory]
    [InlineData(512, 300, 128, 128)]
    [InlineData(64, 64, 64, 64)]
    [InlineData(100, 400, 100, 128)]
    public void A_picture_becomes_its_lower_left_corner_of_at_most_128_pixels(int w, int h, int shownW, int shownH)
    {
        // Each pixel's red is its column and green its row from the top, so the cut can be checked in the texture.
        var png = Png(w, h, Rgb, 8, (x, y, c) => c == 0 ? x % 256 : c == 1 ? y % 256 : 0);
        var (panel, strip, _) = Load("https://pictures.example/me.png", png, out _);
        Assert.NotNull(panel);
        Assert.Same(panel, strip);
        Assert.Equal((shownW, shownH), (panel!.width, panel.height));
        // Lower-left: the first columns and the last rows of the stored picture.
        Assert.Equal((0, h - shownH), (panel.x, panel.y));
        Assert.Equal(new System.Numerics.Vector2(0, 0), panel.pivot);
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("Null", false)]
    [InlineData("https://pictures.example/big.png", true)]
    public void Other_addresses_and_pictures_over_a_megabyte_leave_the_avatar_as_it_was(string url, bool asked)
    {
        var big = new byte[1024 * 1024 + 1];
        Png(8, 8, Rgb, 8, (x, y, c) => 0).CopyTo(big, 0);
        var (panel, strip, before) = Load(url, big, out var web);
        Assert.Same(before, panel);
        Assert.Same(before, strip);
        Assert.Equal(asked ? 1 : 0, web.Asked);
    }
}
