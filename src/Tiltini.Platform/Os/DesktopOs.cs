namespace Tiltini.Platform.Os;

/// <summary>Installs the operating system's facilities into a window run.</summary>
public static class DesktopOs
{
    /// <summary>
    /// Points the runtime's URL opener and reachability at the operating system and registers the
    /// settings screens and the review stand-in. Returns the reachability monitor, which the caller
    /// disposes when the run ends.
    /// </summary>
    public static ReachabilityMonitor Install(Runtime rt)
    {
        var kind = SystemOpener.CurrentKind;
        var opener = new SystemOpener(kind);
        var monitor = new ReachabilityMonitor();
        rt.Platform.OpenUrl = opener.OpenUrl;
        rt.Platform.Reachability = () => monitor.Current;
        rt.SetService<ISystemSettings>(new DesktopSettings(kind));
        rt.SetService<IReviewService>(new DesktopReviewService());
        return monitor;
    }
}
