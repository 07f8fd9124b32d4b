/*
 * Pins down where log files go, how they rotate and what a whole run writes to them. One test
 * checks the folder as a pure path rule, one drives the log writer directly in a temporary
 * directory with a tiny size limit, and one launches the game as a process and reads back its
 * stderr and log file.
 */
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Diagnostics;

public class LogFilesTests
{
    [Theory]
    [InlineData("/run/state", "/home/ann", "/run/state/Tiltini")]
    [InlineData("", "/home/ann", "/home/ann/.local/state/Tiltini")]
    [InlineData(null, "/home/ann", "/home/ann/.local/state/Tiltini")]
    [InlineData("relative/state", "/home/ann", "/home/ann/.local/state/Tiltini")]
    public void The_state_folder_follows_the_xdg_rule(string? xdg, string home, string expected) =>
        Assert.Equal(expected, LogFiles.UnixFolder(xdg, home));

    [Fact]
    public void Rotates_at_the_limit_keeping_three_earlier_files_newest_first()
    {
        var dir = GameProcess.TempDir();
        using (var log = LogFiles.Open(dir, out var error, rotateBytes: 100)!)
        {
            Assert.Null(error);
            // Each line is about 60 bytes: two fill a file, so twelve lines make six files' worth.
            for (int i = 0; i < 12; i++) log.Write(new LogEntry(LogLevel.Warning, $"line {i:00} " + new string('x', 20)), new DateTime(2027, 1, 2));
        }
        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["tiltini.log", "tiltini.log.1", "tiltini.log.2", "tiltini.log.3"], files);
        Assert.Contains("line 11", File.ReadAllText(Path.Combine(dir, "tiltini.log.1")));
        Assert.Contains("line 07", File.ReadAllText(Path.Combine(dir, "tiltini.log.3")));
        Assert.StartsWith("2027-01-02 00:00:00.000 [warn] line 10", File.ReadAllText(Path.Combine(dir, "tiltini.log.1")));
    }

    [Fact]
    public void A_run_logs_to_its_file_at_the_asked_level_and_a_quiet_one_keeps_the_terminal_clear()
    {
        var dir = GameProcess.TempDir();
        // The same warning must be missing from stderr and present in the file, so --quiet may
        // silence only the terminal.
        var (code, _, stderr) = GameProcess.Run("--headless", "--seconds=1", "--data-dir", dir, "--quiet", "--log-level=warning");
        Assert.Equal(0, code);
        Assert.DoesNotContain("[warn]", stderr);
        var log = File.ReadAllText(Path.Combine(dir, "logs", "tiltini.log"));
        Assert.Contains("[warn] Remote configuration", log);
        Assert.DoesNotContain("[info]", log);
    }
}
