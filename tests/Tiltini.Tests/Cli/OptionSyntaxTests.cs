/*
 * Passes argument arrays to GameLauncher.Parse in process, and starts the built program as a child
 * only for --version. The usage text and scene names are compared with a section of README.md, and
 * the printed version with Directory.Build.props. RepoRoot finds both files by walking up from the
 * test binaries, so the tests must run from inside the repository tree.
 */
using System.Text.RegularExpressions;

namespace Tiltini.Tests.Cli;

/// <summary>The command line's own syntax: "=" values, "--", --version and --help, checked in process and against the README.</summary>
public class OptionSyntaxTests
{
    /// <summary>
    /// A null error marks a row that must parse; otherwise it is a fragment the message must
    /// contain. A value starts after the first equals sign and may hold more of them:
    /// "--data-dir=/tmp/a=b" gives "/tmp/a=b", and "--pref-int=K=4" gives the pair ("K", 4).
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds=3", "--scene=Home", "--data-dir=/tmp/a=b" }, null)]
    [InlineData(new[] { "--pref-int=K=4", "--" }, null)]
    [InlineData(new[] { "--headless=yes" }, "option --headless takes no value")]
    [InlineData(new[] { "--bogus=1" }, "unknown option: --bogus")]
    [InlineData(new[] { "--", "--headless" }, "unexpected argument: --headless")]
    [InlineData(new[] { "--seconds=" }, "bad value for --seconds")]
    [InlineData(new[] { "--log-level", "loud" }, "bad value for --log-level: loud")]
    public void Values_after_an_equals_sign_and_the_end_of_options(string[] args, string? error)
    {
        var o = GameLauncher.Parse(args, out var message);
        if (error is null)
        {
            Assert.True(o is not null, message);
            // The accepted rows are told apart by their first argument, so a new accepted row
            // needs its own branch or it is checked for the single preference K=4.
            if (args[0] == "--seconds=3")
            {
                Assert.Equal(3f, o.Seconds);
                Assert.Equal("Home", o.Scene);
                Assert.Equal("/tmp/a=b", o.DataDir);
            }
            else Assert.Equal(("K", 4), Assert.Single(o.PrefInts));
        }
        else
        {
            Assert.Null(o);
            Assert.Contains(error, message);
        }
    }

    [Fact]
    public void Version_is_the_build_version_and_help_matches_the_readme()
    {
        var root = RepoRoot();
        var version = Regex.Match(File.ReadAllText(Path.Combine(root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;
        var (code, stdout, _) = GameProcess.Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("Tiltini " + version, stdout.Trim());

        var help = GameLauncher.Usage;
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var table = readme[readme.IndexOf("## Command-line options", StringComparison.Ordinal)..];
        // The slice begins with its own "## ", so the search for the next heading starts at 3. A
        // second-level heading must follow this section: without one IndexOf gives -1 and the
        // slice throws.
        table = table[..table.IndexOf("\n## ", 3, StringComparison.Ordinal)];
        var inHelp = Regex.Matches(help, @"^\s+(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToHashSet();
        // A README row may name several options: the first pattern takes the one opening the row,
        // the second those after "`, `". Help counts only options that begin an indented line.
        var inReadme = Regex.Matches(table, @"^\| `(--[a-z-]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value)
            .Concat(Regex.Matches(table, @"`, `(--[a-z-]+)").Select(m => m.Groups[1].Value)).ToHashSet();
        Assert.Equal(inReadme.Order(), inHelp.Order());
        foreach (var scene in GameLauncher.SceneNames())
        {
            Assert.Contains(scene, help);
            Assert.Contains($"`{scene}`", table);
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
