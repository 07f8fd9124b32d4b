using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// Registers the desktop stand-ins for the phone's services, from the settings: the house advert
/// network, remote configuration over HTTP, analytics and attribution as JSON lines in the data
/// folder, the social SDK and the services bootstrap. A service a host or a test registered first stays.
/// </summary>
public static class ServiceStandIns
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string AttributionFile = "attribution.jsonl";

    public static void Install(Runtime rt, GameSettings settings)
    {
        var platform = rt.Platform;
        if (rt.GetService<IServicesBootstrap>() is null) rt.SetService<IServicesBootstrap>(new DesktopServicesBootstrap(settings.servicesStatus));
        if (rt.GetService<IRemoteConfigService>() is null)
            rt.SetService<IRemoteConfigService>(new HttpRemoteConfigService(settings.remoteConfigUrl,
                TimeSpan.FromSeconds(settings.remoteConfigTimeout), HttpRemoteConfigService.DefaultMaxBytes, () => platform.Now()));
        if (rt.GetService<IAnalyticsService>() is null)
            rt.SetService<IAnalyticsService>(new JsonLinesEventLog(DataFile(platform, AnalyticsFile), () => platform.Now()));
        if (rt.GetService<IAttributionService>() is null)
            rt.SetService<IAttributionService>(new JsonLinesEventLog(DataFile(platform, AttributionFile), () => platform.Now()));
        if (rt.GetService<ISocialSdk>() is null) rt.SetService<ISocialSdk>(new DesktopSocialSdk());

        if (rt.GetService<IAdMediationSdk>() is null && rt.GetService<IAppOpenAdSdk>() is null)
        {
            var network = new HouseAdNetwork(rt, new HouseAdOptions
            {
                LoadLatency = settings.advertLoadLatency,
                FillRate = settings.advertFillRate,
                LoadFailureRate = settings.advertLoadFailureRate,
                DisplayFailureRate = settings.advertDisplayFailureRate,
                AutoClose = settings.advertAutoClose ?? platform.IsHeadless,
                Seed = settings.seed == 0 ? Environment.TickCount : settings.seed,
            });
            rt.SetService(network);
            rt.SetService<IAdMediationSdk>(network);
            rt.SetService<IAppOpenAdSdk>(network);
        }
    }

    private static string DataFile(PlatformServices platform, string name) =>
        Path.Combine(string.IsNullOrEmpty(platform.DataPath) ? "." : platform.DataPath, name);
}
