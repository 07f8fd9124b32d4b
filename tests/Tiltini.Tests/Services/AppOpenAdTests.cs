/*
 * Drives the app-open advert manager against a scripted network that answers only when a test
 * tells it to. Loaded answers the pending load from a second thread and then steps the game, so
 * that the manager takes the advert; Raise plays the network's events by name. Tests reach the
 * manager through its static Instance, after building the ServicesGame it works in. Work that a
 * continuation queues on the dispatcher waits until the game is stepped, which is how the tests
 * tell the calling thread from the main one.
 */
using Tiltini.Core;
using Tiltini.Platform.Services;
using Tiltini.Services;

namespace Tiltini.Tests.Services;

public class AppOpenAdTests
{
    /// <summary>
    /// The show timeout of 2 s lets a 3 s run stand for an advert that reports nothing. "drank"
    /// must be 1 from the start, since with 0 the manager shows no advert.
    /// </summary>
    private static ServicesGame Game(bool debug = false) =>
        new ServicesGame(new GameSettings { isDebug = debug, advertShowTimeout = 2f }, before: p => p.SetInt("drank", 1));

    /// <summary>Answers the pending app-open load from a thread of the SDK's own and lets the main thread take the advert.</summary>
    private static ScriptedAppOpenAd Loaded(ServicesGame g)
    {
        ScriptedAppOpenAd? ad = null;
        // OnThread joins the thread, so ad is assigned by the time it returns; the step after it
        // is what makes the advert available on the main thread.
        OnThread(() => ad = g.Ads!.AnswerAppOpenLoad());
        g.Steps();
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
        return ad!;
    }

    /// <summary>
    /// Starts the threads before joining the first, so they can overlap, and the joins let the
    /// caller read what they wrote without locks.
    /// </summary>
    private static void OnThread(params Action[] work)
    {
        var threads = work.Select(w => new Thread(() => w())).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
    }

    private static void Raise(ScriptedAppOpenAd ad, string step)
    {
        switch (step)
        {
            case "presented": ad.RaisePresented(); break;
            case "impression": ad.RaiseImpression(); break;
            case "paid": ad.RaisePaid(new AdRevenue("USD", 0.01)); break;
            case "dismissed": ad.RaiseDismissed(); break;
            case "failed": ad.RaiseFailedToPresent(new AdError(1, "scripted failure")); break;
            // An unknown name throws, so a slip in a script fails the test instead of passing as
            // an event that did nothing.
            default: throw new ArgumentException(step);
        }
    }

    [Fact]
    public void Continuation_from_racing_sdk_threads_runs_once_and_its_step_on_the_main_thread()
    {
        using var g = Game();
        int mainThread = Environment.CurrentManagedThreadId;
        // Repeats the race within one game; a round can start only because the one before it ended
        // with a new load pending for Loaded to answer.
        for (int round = 0; round < 100; round++)
        {
            var ad = Loaded(g);
            int done = 0, steps = 0, stepThread = -1;
            // The loading screen's pattern: the continuation only queues its step for the main thread.
            AppOpenAdManager.Instance.ShowAdIfAvailable(() =>
            {
                Interlocked.Increment(ref done);
                g.Runtime.Dispatcher.Enqueue(() => { steps++; stepThread = Environment.CurrentManagedThreadId; });
            });
            Assert.Equal(1, ad.Shows);
            // The count matches the three threads below; with a larger one they would wait for
            // each other without end.
            using var go = new Barrier(3);
            OnThread(
                () => { go.SignalAndWait(); ad.RaisePresented(); ad.RaisePaid(new AdRevenue("USD", 0)); },
                () => { go.SignalAndWait(); ad.RaiseDismissed(); },
                () => { go.SignalAndWait(); ad.RaiseDismissed(); });
            // Three events competed to end the show, one payment and two dismissals, yet done is
            // 1. The step is still 0 because the dispatcher has not run.
            Assert.Equal((1, 0), (done, steps));
            g.Steps();
            Assert.Equal((1, 1, mainThread), (done, steps, stepThread));
            g.Steps();
            Assert.Equal(1, g.Ads!.PendingAppOpenLoads); // the next advert is asked for
        }
    }

    /// <summary>
    /// endsAt is the index of the event that runs the continuation. Paid, dismissed and failed do
    /// so, presented and impression do not: in "presented,impression,dismissed,paid" done stays 0
    /// for indexes 0 and 1 and is 1 from index 2 on.
    /// </summary>
    [Theory]
    [InlineData("paid,dismissed", 0)]
    [InlineData("presented,impression,dismissed,paid", 2)]
    [InlineData("failed,failed", 0)]
    [InlineData("presented,failed,dismissed", 1)]
    [InlineData("", -1)] // nothing at all: the advert counts as failed once the show timeout passes
    public void Continuation_runs_once_at_the_first_closing_event(string script, int endsAt)
    {
        using var g = Game();
        var ad = Loaded(g);
        int done = 0;
        AppOpenAdManager.Instance.ShowAdIfAvailable(() => Interlocked.Increment(ref done));
        // Splitting an empty string gives one empty name, which Raise would reject, so the empty
        // script becomes an empty array.
        var steps = script.Length == 0 ? [] : script.Split(',');
        for (int i = 0; i < steps.Length; i++)
        {
            Raise(ad, steps[i]);
            Assert.Equal(endsAt >= 0 && i >= endsAt ? 1 : 0, done);
        }
        // Passes the 2 s timeout: the empty script ends here, and the others show that the timeout
        // does not run the continuation again.
        g.Run(3f);
        Assert.Equal(1, done);
        Assert.False(AppOpenAdManager.Instance.IsShowingAd);

        // A late event of the old advert runs nothing of the next one's.
        var next = Loaded(g);
        int nextDone = 0;
        AppOpenAdManager.Instance.ShowAdIfAvailable(() => nextDone++);
        Assert.Equal(1, next.Shows);
        Raise(ad, "paid");
        Raise(ad, "dismissed");
        g.Steps(2);
        Assert.Equal(0, nextDone);
        Assert.True(AppOpenAdManager.Instance.IsShowingAd);
    }

    [Theory]
    [InlineData("open_ad_on_off=0", false)]
    [InlineData("drank=0", false)]
    [InlineData("NoAds=1", true)]
    [InlineData("not loaded", true)]
    [InlineData("showing", true)]
    public void Nothing_is_shown_and_the_continuation_runs_at_once(string condition, bool isStartAfter)
    {
        using var g = Game();
        // The advert is loaded before the condition is set, so outside the "not loaded" case a
        // refusal comes from the condition and not from a missing advert.
        ScriptedAppOpenAd? ad = condition == "not loaded" ? null : Loaded(g);
        switch (condition)
        {
            case "open_ad_on_off=0": g.Remote.open_ad_on_off = 0; break;
            case "drank=0": g.Prefs.SetInt("drank", 0); break;
            case "NoAds=1": g.Prefs.SetInt("NoAds", 1); break;
            case "showing": AppOpenAdManager.Instance.ShowAdIfAvailable(() => { }); break;
        }
        int done = 0;
        AppOpenAdManager.Instance.ShowAdIfAvailable(() => done++);
        Assert.Equal(1, done);
        // In the "showing" case the single show belongs to the first call; a missing advert counts
        // as 0.
        Assert.Equal(condition == "showing" ? 1 : 0, ad?.Shows ?? 0);
        Assert.Equal(isStartAfter, g.Remote.isStart);
    }

    [Fact]
    public void A_failed_load_is_retried_twice_with_the_remote_unit_then_the_cycle_ends()
    {
        using var g = Game();
        var builtIn = g.Settings.appOpenAdUnitId;
        const string remote = "ca-app-pub-9999999999999999/8888888888";
        g.Steps(2); // the services come up and load the stored values first
        g.Remote.aoa_key = remote;
        // This request went out before the remote key was set and so carries the built-in unit;
        // the key is read anew for each retry.
        g.Ads!.AnswerAppOpenLoad(new AdError(3, "no fill"));
        g.Steps();
        g.Remote.aoa_key = ""; // empty means the built-in unit
        g.Ads.AnswerAppOpenLoad(new AdError(3, "no fill"));
        g.Steps();
        g.Ads.AnswerAppOpenLoad(new AdError(3, "no fill"));
        // The extra steps give a fourth request the chance to appear before the calls are
        // compared.
        g.Steps(3);
        Assert.Equal(new[] { $"LoadAppOpen {builtIn} Portrait", $"LoadAppOpen {remote} Portrait", $"LoadAppOpen {builtIn} Portrait" },
            g.Ads.Calls.Where(c => c.StartsWith("LoadAppOpen", StringComparison.Ordinal)));
        Assert.Equal(0, g.Ads.PendingAppOpenLoads);
        Assert.Equal(1, AppOpenAdManager.Instance.TierIndex);
    }

    [Fact]
    public void Returning_to_the_app_shows_the_advert_only_after_the_quiet_period()
    {
        using var g = Game();
        g.Ads!.CompleteInitialization();
        var ad = Loaded(g);
        g.Manager.CanShowAOA = true; // the loading screen has handed over
        g.Ads.InterstitialReady = true;
        g.Manager.ShowAdUnit(() => { }, "back_choose", null, false);
        // Leaves and returns while the interstitial is still up; the advert's show count, checked
        // further down, covers this return too.
        g.Runtime.SetPaused(true);
        g.Runtime.SetPaused(false);
        g.Ads.Interstitial.RaiseHidden(g.Settings.interstitialAdUnitId);
        g.Run(2.9f);
        g.Runtime.SetPaused(true);
        g.Runtime.SetPaused(false);
        Assert.Equal(0, ad.Shows);
        // Brings the time since the interstitial closed from 2.9 s to 3.1 s, so the quiet period
        // must end between the two.
        g.Run(0.2f);
        g.Runtime.SetPaused(true);
        Assert.Equal(0, ad.Shows); // going to the background shows nothing
        g.Runtime.SetPaused(false);
        Assert.Equal(1, ad.Shows);
    }
}
