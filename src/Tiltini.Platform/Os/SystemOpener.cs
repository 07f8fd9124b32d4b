using System.Diagnostics;

namespace Tiltini.Platform.Os;

/// <summary>The desktop families whose openers we know.</summary>
public enum DesktopKind { Linux, MacOS, Windows, Other }

/// <summary>
/// Hands addresses to the operating system's opener (xdg-open, open, the Windows URL handler) as one
/// argument of a directly started process: no shell ever parses them. Only the schemes the game uses
/// are let through.
/// </summary>
public sealed class SystemOpener
{
    /// <summary>Where the store pages of desktop players are: the web page of the same store.</summary>
    public const string WebStorePrefix = "https://play.google.com/store/apps/details?id=";

    private readonly DesktopKind _kind;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <param name="launch">Starts the process; tests pass a recorder instead.</param>
    public SystemOpener(DesktopKind kind, Func<ProcessStartInfo, bool>? launch = null)
    {
        _kind = kind;
        _launch = launch ?? Launch;
    }

    public static DesktopKind CurrentKind =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? DesktopKind.Linux
        : OperatingSystem.IsMacOS() ? DesktopKind.MacOS
        : OperatingSystem.IsWindows() ? DesktopKind.Windows
        : DesktopKind.Other;

    /// <summary>Opens <paramref name="url"/> in the system browser; false (with a log line) when refused or it failed.</summary>
    public bool OpenUrl(string? url)
    {
        var target = ToBrowserAddress(url, out var reason);
        if (target is null)
        {
            Log.Warning($"Not opening '{url}': {reason}");
            return false;
        }
        var psi = BuildOpen(target);
        if (psi is null)
        {
            Log.Info($"No URL opener on this system; the address is {target}");
            return false;
        }
        return _launch(psi);
    }

    /// <summary>
    /// The address a desktop browser should open for <paramref name="url"/>, or null with the reason:
    /// absolute http and https addresses with a host, and store pages ("market://details?id=APP") turned
    /// into their web page. Anything else (files, scripts, other handlers, odd characters) is refused.
    /// </summary>
    public static string? ToBrowserAddress(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return null; }
        if (url.Any(static c => char.IsControl(c) || char.IsWhiteSpace(c))) { reason = "spaces or control characters in the address"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not an absolute address"; return null; }
        switch (uri.Scheme)
        {
            case "http" or "https":
                if (string.IsNullOrEmpty(uri.Host)) { reason = "no host"; return null; }
                if (!string.IsNullOrEmpty(uri.UserInfo)) { reason = "user information in the address"; return null; }
                return uri.AbsoluteUri;
            case "market":
            {
                string? id = MarketAppId(uri);
                if (id is null) { reason = "only store pages of the form market://details?id=APP are known"; return null; }
                return WebStorePrefix + id;
            }
            default:
                reason = $"the scheme '{uri.Scheme}' is not one the game opens";
                return null;
        }
    }

    private static string? MarketAppId(Uri uri)
    {
        if (!string.Equals(uri.Host, "details", StringComparison.OrdinalIgnoreCase) || uri.AbsolutePath is not ("" or "/")) return null;
        string q = uri.Query;
        if (!q.StartsWith("?id=", StringComparison.Ordinal)) return null;
        string id = q[4..];
        // Application ids are dotted names of letters, digits and underscores.
        if (id.Length == 0 || id.Length > 150 || !id.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return null;
        return id;
    }

    /// <summary>The opener process for an address already checked by <see cref="ToBrowserAddress"/>.</summary>
    public ProcessStartInfo? BuildOpen(string address) => _kind switch
    {
        DesktopKind.Linux => Command("xdg-open", address),
        DesktopKind.MacOS => Command("open", address),
        DesktopKind.Windows => Command("rundll32.exe", "url.dll,FileProtocolHandler", address),
        _ => null,
    };

    /// <summary>A process started directly (never through a shell) with each argument passed as it is.</summary>
    public static ProcessStartInfo Command(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Starts the process without waiting for it. What it prints is kept from the terminal: an opener that
    /// fails (xdg-open with no browser can print a screenful) is reported as one warning line when it ends.
    /// </summary>
    public static bool Launch(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not start {psi.FileName}: {e.Message}");
            return false;
        }
        if (p is null) return false;
        string what = psi.ArgumentList.Count > 0 ? psi.ArgumentList[^1] : psi.FileName;
        // Task.Run carries the log's destination of the flow that opened the address.
        _ = Task.Run(async () =>
        {
            using (p)
            {
                var output = p.StandardOutput.ReadToEndAsync();
                var errors = await p.StandardError.ReadToEndAsync().ConfigureAwait(false);
                await output.ConfigureAwait(false);
                await p.WaitForExitAsync().ConfigureAwait(false);
                if (p.ExitCode == 0) return;
                var first = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
                Log.Warning($"{psi.FileName} could not open {what} (exit code {p.ExitCode}){(first is null ? "" : ": " + first)}");
            }
        });
        return true;
    }

    internal Func<ProcessStartInfo, bool> Launcher => _launch;
    internal DesktopKind Kind => _kind;
}
