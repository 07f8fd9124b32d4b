/*
 * Walks the C# files of four top folders, reads the using directives that open each one, and
 * compares them with a sorted copy of themselves. Usings does the parsing and Compare holds the
 * order; the theory feeds both with short made-up files, so the rules are tested apart from the
 * repository's content. RepoRoot finds the folder to start from, and the commit hook's test relies
 * on it too.
 */
using System.Text.RegularExpressions;

namespace Tiltini.Tests.Architecture;

/// <summary>
/// The usings at the top of every source file stand in the order dotnet format gives them: plain ones with
/// System first, then the static ones, then the aliases, each group by name. The build checks whitespace
/// itself but not this order, which CI's format check would refuse.
/// </summary>
public partial class UsingOrderTests
{
    [Fact]
    public void Usings_are_in_the_order_dotnet_format_gives_them()
    {
        var root = RepoRoot();
        var wrong = new List<string>();
        // All four folders must exist, because EnumerateFiles throws on a missing one.
        foreach (var folder in new[] { "src", "tests", "bench", "tools" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Build output holds generated sources that nobody formats.
                if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
                var usings = Usings(File.ReadLines(file));
                // Compare gives 0 only for equal directives, so a repeated using cannot make the
                // sorted copy differ.
                var sorted = usings.Order(Comparer<string>.Create(Compare)).ToList();
                if (!usings.SequenceEqual(sorted)) wrong.Add($"{rel}: {string.Join("; ", usings)}");
            }
        Assert.True(wrong.Count == 0, "usings out of order (run 'dotnet format Tiltini.slnx'):\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("using System.Text;|using Tiltini.Core;|using static Tiltini.Scenes.SceneKit;|using RL = Raylib_cs.Raylib;", true)]
    [InlineData("using System.Numerics;|using System.Text;|using Tiltini.Data;|using Tiltini.data2;", true)]
    [InlineData("using Tiltini.Core;|using System.Text;", false)]
    [InlineData("using static Tiltini.Scenes.SceneKit;|using System.Numerics;", false)]
    [InlineData("using Tiltini.Knife.UI;|using Tiltini.Knife.Game;", false)]
    public void The_order_is_system_first_then_by_name_then_static_then_aliases(string lines, bool inOrder)
    {
        var usings = Usings(lines.Split('|'));
        Assert.Equal(inOrder, usings.SequenceEqual(usings.Order(Comparer<string>.Create(Compare))));
    }

    /// <summary>The using directives that open a file (global ones included), without "using" and ";".</summary>
    private static List<string> Usings(IEnumerable<string> lines)
    {
        var result = new List<string>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var m = UsingLine().Match(line);
            // The first line that is neither blank, a // comment nor a using ends the list, so a
            // lazily read file is not read to its end.
            if (!m.Success) break;
            result.Add(m.Groups[1].Value.Trim());
        }
        return result;
    }

    private static int Group(string u) => u.StartsWith("static ", StringComparison.Ordinal) ? 1 : u.Contains('=') ? 2 : 0;

    private static int Compare(string a, string b)
    {
        int ga = Group(a), gb = Group(b);
        if (ga != gb) return ga.CompareTo(gb);
        string na = a.StartsWith("static ", StringComparison.Ordinal) ? a[7..] : a, nb = b.StartsWith("static ", StringComparison.Ordinal) ? b[7..] : b;
        bool sa = IsSystem(na), sb = IsSystem(nb);
        // System goes first among plain usings only; static ones and aliases go by name alone.
        if (ga == 0 && sa != sb) return sa ? -1 : 1;
        // Case counts only as a tie-break: Tiltini.data2 sorts before Tiltini.Drink, though by
        // plain ordinal order the capital D would come first.
        int c = StringComparer.OrdinalIgnoreCase.Compare(na, nb);
        return c != 0 ? c : StringComparer.Ordinal.Compare(na, nb);
    }

    private static bool IsSystem(string name) => name == "System" || name.StartsWith("System.", StringComparison.Ordinal);

    /// <summary>
    /// The lookahead and the ban on "(" keep out using statements and declarations such as "using
    /// var x = ...;", and a trailing // comment is allowed.
    /// </summary>
    [GeneratedRegex(@"^(?:global\s+)?using\s+(?!var\b)([^;(]+);\s*(?://.*)?$")]
    private static partial Regex UsingLine();

    internal static string RepoRoot()
    {
        // Climbs from the test's output folder until a parent holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
