/*
 * Plays the rating prompt and the no-connection popup inside the whole game, run headless through
 * RoadGame. The rating tests open the ChooseJuice scene with a preset show_rate and, where a case
 * needs it, a ScriptedReview put in before the first frame; they then tap stars and check the lit
 * stars, opened addresses, toasts and stored show_rate. The connectivity test opens GamePlay_New
 * and changes RoadGame.Network, which the platform reads through a callback, so the next step sees
 * the change.
 */
using System.Numerics;
using Tiltini.Platform.Os;
using Tiltini.Services;

namespace Tiltini.Tests.Road;

/// <summary>A review service that answers as told.</summary>
public sealed class ScriptedReview(bool requestWorks, bool launchWorks) : IReviewService
{
    public int Launches { get; private set; }

    /// <summary>
    /// The operation is already finished when it is returned, so the caller must cope with a result
    /// that is there before it starts waiting.
    /// </summary>
    public ReviewOperation<ReviewTicket> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewTicket>();
        if (requestWorks) op.Succeed(new ReviewTicket("t1")); else op.Fail("no review flow");
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewTicket ticket)
    {
        Launches++;
        var op = new ReviewOperation<bool>();
        if (launchWorks) op.Succeed(true); else op.Fail("launch failed");
        return op;
    }
}

public class RatingPromptTests
{
    /// <summary>
    /// show_rate is stored before the host exists, while the review service goes in after the scene
    /// is built. The RoadGame constructor steps once itself, so the game is two frames in when this
    /// returns.
    /// </summary>
    private static RoadGame Juices(int showRate, IReviewService? review = null)
    {
        var g = new RoadGame("ChooseJuice", prefs: p => p.SetInt("show_rate", showRate),
            before: g => { if (review is not null) g.Runtime.SetService(review); });
        g.Step();
        return g;
    }

    /// <summary>
    /// The argument is not read; it just shows that a game must be running for the search to find
    /// anything. Inactive objects count because the prompt is hidden for most show_rate values, and
    /// Single fails on none or two.
    /// </summary>
    private static RateUs Prompt(RoadGame _) => SceneEntity.FindObjectsOfType<RateUs>(includeInactive: true).Single();

    private static int GoldStars(RateUs r) => r.imgArray.Count(i => i.sprite == r.goldStar);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Prompt_opens_on_the_juice_list_exactly_when_one_drink_has_been_left(int showRate, bool opens)
    {
        using var g = Juices(showRate);
        Assert.Equal(opens, Prompt(g).gameObject.activeInHierarchy);
    }

    /// <summary>Where the review cannot run, the store page set opens; with none the player is thanked on screen.</summary>
    [Theory]
    [InlineData("desktop", "", false)]
    [InlineData("desktop", "https://shop.example/tiltini", true)]
    [InlineData("no flow", "https://shop.example/tiltini", true)]
    [InlineData("launch fails", "https://shop.example/tiltini", true)]
    [InlineData("launch fails", "", false)]
    [InlineData("works", "https://shop.example/tiltini", false)]
    public void Fifth_star_lights_the_stars_in_turn_then_reviews_and_closes(string service, string storePage, bool storePageOpens)
    {
        // "desktop" falls through to null, so Juices sets no review service.
        IReviewService? review = service switch
        {
            "no flow" => new ScriptedReview(false, false),
            "launch fails" => new ScriptedReview(true, false),
            "works" => new ScriptedReview(true, true),
            _ => null,
        };
        var toasts = new List<string>();
        using var g = Juices(1, review);
        g.Settings.storePageUrl = storePage;
        g.Runtime.Platform.Toast = toasts.Add;
        var rate = Prompt(g);
        g.Tap("Star5");
        var lit = new List<int>();
        // Counted before each 0.1 s run: the first star is gold right after the tap and one more
        // follows per run.
        for (int i = 0; i < 5; i++) { lit.Add(GoldStars(rate)); g.Run(0.1f); }
        Assert.Equal([1, 2, 3, 4, 5], lit);
        g.Step(3); // the review service answers over a frame or two

        // A failed review ends in one address or one toast, not both: "launch fails" with a page
        // opens it silently, without a page it thanks the player. "works" gives neither.
        Assert.Equal(storePageOpens ? [storePage] : [], g.OpenedUrls);
        Assert.Equal(service != "works" && !storePageOpens ? [ReviewClient.Thanks] : [], toasts);
        Assert.Equal(2, g.Prefs.GetInt("show_rate", 0));
        Assert.False(rate.inputGo!.activeSelf);
        Assert.True(rate.gameObject.activeSelf); // it goes a second after closing
        g.Run(1.05f);
        Assert.False(rate.gameObject.activeSelf);
    }

    [Fact]
    public void Fourth_star_asks_for_feedback_and_waits_for_close_and_a_second_press_is_ignored()
    {
        using var g = Juices(1);
        var rate = Prompt(g);
        float shut = rate.frame!.sizeDelta.Y;
        g.Tap("Star4");
        // The first press decides, so the count below stays at 4.
        g.Tap("Star2");
        g.Run(1f);
        Assert.Equal(4, GoldStars(rate));
        Assert.True(rate.inputGo!.activeSelf);
        // The frame, as tall as the stars need at first, has grown to hold the feedback area and the button.
        Assert.True(shut < rate.openHeight);
        Assert.Equal(rate.openHeight, rate.frame.sizeDelta.Y);
        Assert.Equal(Vector3.One, rate.btnRate!.transform.localScale);
        // Pressing a star leaves show_rate at 1; here it is closing the prompt that moves it to 2.
        Assert.Equal(1, g.Prefs.GetInt("show_rate", 0));
        Assert.Empty(g.OpenedUrls);

        g.Tap("ButtonClose");
        Assert.Equal(2, g.Prefs.GetInt("show_rate", 0));
        g.Run(1.05f);
        Assert.False(rate.gameObject.activeSelf);

        // Opened again in the same scene: the stars are reset, and a press is still ignored.
        rate.OnShow();
        g.Step();
        Assert.Equal(0, GoldStars(rate));
        g.Tap("Star5");
        g.Run(1f);
        Assert.Equal(0, GoldStars(rate));
        Assert.Empty(g.OpenedUrls);
    }
}

public class ConnectivityPopupTests
{
    [Fact]
    public void Popup_follows_the_network_within_a_frame_and_asks_for_adverts_when_it_returns()
    {
        using var g = new RoadGame("GamePlay_New");
        g.Ads.CompleteInitialization();
        g.Step(2);
        var content = g.Find<PopupInternetConnection>()!.contentPopupGO!;
        Assert.False(content.activeSelf);

        g.Network = NetworkReachability.NotReachable;
        g.Step();
        Assert.True(content.activeSelf);
        // Forgets the calls made so far, so the counts below cover just what the returning network
        // causes.
        g.Ads.ClearCalls();

        // The button leads to the Wi-Fi settings; the popup stays while offline.
        using (var log = Log.Capture())
        {
            g.Tap("ButtonOk");
            g.Step(3);
            Assert.Contains(log.Entries, e => e.Message.Contains(DeviceSettings.WifiSettings, StringComparison.Ordinal));
        }
        Assert.True(content.activeSelf);
        Assert.Empty(g.Ads.Calls);

        // Mobile data counts as a return too, though the game began on a local network.
        g.Network = NetworkReachability.ReachableViaCarrierDataNetwork;
        g.Step();
        Assert.False(content.activeSelf);
        Assert.Equal(1, g.Ads.CountCalls("LoadInterstitial"));
        Assert.Equal(1, g.Ads.CountCalls("LoadRewarded"));
        g.Step(3);
        Assert.False(content.activeSelf);
        Assert.Equal(1, g.Ads.CountCalls("LoadInterstitial")); // once per return, not every frame
    }
}
