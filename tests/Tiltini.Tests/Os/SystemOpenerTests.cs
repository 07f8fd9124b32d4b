using System.Diagnostics;
using Tiltini.Platform.Os;

namespace Tiltini.Tests.Os;

public class SystemOpenerTests
{
    [Theory]
    [InlineData("https://tiltini.example/privacy", "https://tiltini.example/privacy")]
    [InlineData("http://tiltini.example/a?b=1&c=2", "http://tiltini.example/a?b=1&c=2")]
    [InlineData("market://details?id=com.tiltini.game", SystemOpener.WebStorePrefix + "com.tiltini.game")]
    [InlineData("market://details?id=com.Maker_2.app", SystemOpener.WebStorePrefix + "com.Maker_2.app")]
    public void Game_addresses_open_in_the_browser(string url, string expected) =>
        Assert.Equal(expected, SystemOpener.ToBrowserAddress(url, out _));

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://tiltini.example/x")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://tiltini.example/a b")]
    [InlineData("https://tiltini.example/\n--new-window")]
    [InlineData("https://user:pass@tiltini.example/")]
    [InlineData("market://search?q=tiltini")]
    [InlineData("market://details?id=com.tiltini;touch /tmp/x")]
    [InlineData("market://details?id=com.tiltini&url=file:///etc")]
    [InlineData("market://details?id=")]
    public void Other_addresses_are_refused(string url) =>
        Assert.Null(SystemOpener.ToBrowserAddress(url, out _));

    [Theory]
    [InlineData(DesktopKind.Linux, "xdg-open", new string[0])]
    [InlineData(DesktopKind.MacOS, "open", new string[0])]
    [InlineData(DesktopKind.Windows, "rundll32.exe", new[] { "url.dll,FileProtocolHandler" })]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell(DesktopKind kind, string file, string[] leading)
    {
        var started = new List<ProcessStartInfo>();
        var opener = new SystemOpener(kind, psi => { started.Add(psi); return true; });
        const string tricky = "https://tiltini.example/p?x=$(rm%20-rf)&y='q'\";z";

        Assert.True(opener.OpenUrl(tricky));

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(file, psi.FileName);
        Assert.Equal("", psi.Arguments);
        Assert.Equal(leading.Append(SystemOpener.ToBrowserAddress(tricky, out _)!), psi.ArgumentList);
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_says_why()
    {
        using var log = Log.Capture();
        bool started = false;
        var opener = new SystemOpener(DesktopKind.Linux, _ => started = true);

        Assert.False(opener.OpenUrl("file:///home/player/.ssh/id_rsa"));

        Assert.False(started);
        Assert.True(log.Contains(LogLevel.Warning, "scheme 'file'"));
    }

    [Fact]
    public async Task An_opener_that_fails_is_one_warning_line_and_prints_nothing_of_its_own()
    {
        if (OperatingSystem.IsWindows()) return;
        using var log = Log.Capture();
        var psi = SystemOpener.Command("sh", "-c", "for i in 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17; do echo \"no browser $i\" >&2; done; exit 4", "https://example.org/");
        Assert.True(SystemOpener.Launch(psi));
        for (int i = 0; i < 200 && log.Entries.Count == 0; i++) await Task.Delay(25);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("exit code 4", line.Message);
        Assert.Contains("no browser 1", line.Message);
        Assert.DoesNotContain("no browser 2", line.Message);
    }

    [Fact]
    public void A_failed_review_falls_back_to_the_web_store_page()
    {
        var request = new DesktopReviewService().RequestReviewFlow();
        Assert.True(request.isDone);
        Assert.NotNull(request.Error);

        var started = new List<ProcessStartInfo>();
        var opener = new SystemOpener(DesktopKind.Linux, psi => { started.Add(psi); return true; });
        Assert.True(opener.OpenUrl(InAppReview.StorePage("com.tiltini.game")));
        Assert.Equal(SystemOpener.WebStorePrefix + "com.tiltini.game", Assert.Single(started).ArgumentList.Single());
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "gnome-control-center,nm-connection-editor", "gnome-control-center wifi")]
    [InlineData(DesktopKind.Linux, "nm-connection-editor,systemsettings", "nm-connection-editor")]
    [InlineData(DesktopKind.Linux, "systemsettings", "systemsettings kcm_networkmanagement")]
    [InlineData(DesktopKind.Windows, "", "explorer.exe ms-settings:network-wifi")]
    [InlineData(DesktopKind.MacOS, "", "open x-apple.systempreferences:com.apple.preference.network")]
    public void Wifi_settings_open_the_known_network_settings(DesktopKind kind, string tools, string expected)
    {
        var present = tools.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var started = new List<ProcessStartInfo>();
        var settings = new DesktopSettings(kind, psi => { started.Add(psi); return true; }, present.Contains);

        Assert.True(settings.Open(DeviceSettings.WifiSettings));

        var psi = Assert.Single(started);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(expected, string.Join(' ', psi.ArgumentList.Prepend(psi.FileName)));
    }

    [Fact]
    public void Without_a_network_tool_the_wifi_call_only_logs()
    {
        using var log = Log.Capture();
        bool started = false;
        var settings = new DesktopSettings(DesktopKind.Linux, _ => started = true, _ => false);

        Assert.False(settings.Open(DeviceSettings.WifiSettings));
        Assert.False(settings.Open("android.settings.BLUETOOTH_SETTINGS"));

        Assert.False(started);
        Assert.True(log.Contains(LogLevel.Info, "network settings"));
    }
}
