/*
 * Checks the analytics log, the social SDK's hold on game time, and the rule that each service
 * manager exists once. Each test builds a ServicesGame, which starts the managers, and replaces a
 * service through its services hook when it needs one that fails or can be steered. That has to
 * happen while the game is built, since the managers turn to their services during start-up.
 * Failures are judged by what reaches the captured log while the game carries on.
 */
using System.Text.Json;
using Tiltini.Platform.Services;
using Tiltini.Services;
using Tiltini.Tests.Storage;

namespace Tiltini.Tests.Services;

public class AnalyticsAndSocialTests
{
    [Fact]
    public void Play_mode_events_are_appended_as_json_lines()
    {
        using var g = new ServicesGame();
        AnalyticsManager.instance!.LogPlayModeEvent("cocktail");
        // One second between the events must show in the second record's time, which ends in :01.
        g.Run(1f);
        AnalyticsManager.instance.LogPlayModeEvent("blendaria");
        var lines = g.Lines("analytics.jsonl").Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "cocktail", "blendaria" }, lines.Select(e => e.GetProperty("parameters").GetProperty("modes").GetString()));
        Assert.All(lines, e => Assert.Equal("play_mode", e.GetProperty("name").GetString()));
        // The first 19 characters are the date and time down to the seconds; fractions and zone
        // are cut off.
        Assert.Equal("2025-03-14T09:30:01", lines[1].GetProperty("time").GetString()![..19]);
    }

    private sealed class ThrowingAnalytics : IAnalyticsService
    {
        /// <summary>
        /// Throws straight into the caller, so the manager itself has to catch it.
        /// </summary>
        public void LogEvent(string name, params (string Name, string Value)[] parameters) => throw new InvalidOperationException("backend down");
    }

    [Theory]
    [InlineData("unwritable folder", "Could not record the event \"play_mode\"")]
    [InlineData("throwing service", "backend down")]
    public void A_failing_analytics_write_is_logged_and_the_game_goes_on(string failure, string logged)
    {
        using var dir = new TempDir();
        // A file stands where the data folder should be, so nothing can be created beneath that
        // path and the write fails.
        var blocked = dir.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        using var log = Log.Capture();
        using var g = failure == "throwing service"
            ? new ServicesGame(services: rt => rt.SetService<IAnalyticsService>(new ThrowingAnalytics()))
            : new ServicesGame(dataDir: blocked);
        AnalyticsManager.instance!.LogPlayModeEvent("cocktail");
        // Reaching this line shows that the call above didn't throw; the frames let a later write
        // fail and be logged too.
        g.Steps();
        Assert.True(log.Contains(LogLevel.Error, logged));
    }

    [Fact]
    public void Social_sdk_stills_the_game_while_hidden_and_gives_back_its_time_scale()
    {
        var sdk = new DesktopSocialSdk();
        using var g = new ServicesGame(services: rt => rt.SetService<ISocialSdk>(sdk));
        Assert.Equal(1, sdk.Activations);
        g.Runtime.Clock.timeScale = 0.5f;
        sdk.SetGameShown(false);
        // Hidden twice on purpose: a second hide that saved the current scale would save 0, and
        // showing the game again would leave it still instead of at 0.5.
        sdk.SetGameShown(false);
        Assert.Equal(0f, g.Runtime.Clock.timeScale);
        sdk.SetGameShown(true);
        Assert.Equal(0.5f, g.Runtime.Clock.timeScale);
    }

    [Fact]
    public void Social_sdk_that_fails_to_start_is_reported_once()
    {
        // Captured before the game is built, because the SDK fails during start-up.
        using var log = Log.Capture();
        var sdk = new DesktopSocialSdk { FailInit = true };
        using var g = new ServicesGame(services: rt => rt.SetService<ISocialSdk>(sdk));
        Assert.Equal(0, sdk.Activations);
        Assert.Equal(1, log.Count(LogLevel.Info, "Failed to Initialize the social SDK"));
    }

    [Fact]
    public void Second_copies_of_the_service_managers_remove_themselves()
    {
        using var g = new ServicesGame();
        // Two surplus managers share this object and the third has its own; after some frames both
        // objects must be gone.
        var copy = new GameObject("Copy");
        copy.AddComponent<ServicesManager>();
        copy.AddComponent<AnalyticsManager>();
        var ads = new GameObject("Ads copy").AddComponent<AdsManager>();
        g.Steps();
        Assert.True(copy.IsDestroyed);
        Assert.True(ads.IsDestroyed);
        // Exactly one is left, and it must be in the persistent scene so that it outlives a change
        // of scene.
        Assert.Single(SceneEntity.FindObjectsOfType<AdsManager>());
        Assert.True(AdsManager.instance!.gameObject.Scene!.IsPersistent);
    }
}
