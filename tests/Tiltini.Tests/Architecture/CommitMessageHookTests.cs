/*
 * Runs the repository's commit-msg hook under bash on a temporary message file and takes exit code
 * 0 as acceptance.
 */
using System.Diagnostics;

namespace Tiltini.Tests.Architecture;

/// <summary>The commit-msg hook in .githooks refuses long subjects and a body glued to the subject.</summary>
public class CommitMessageHookTests
{
    [Theory]
    [InlineData(72, "", true)]
    [InlineData(73, "", false)]
    [InlineData(40, "\n\nWhy it changed.", true)]
    [InlineData(40, "\nWhy it changed.", false)]
    [InlineData(72, "\n# a comment git strips\n", true)]
    public void The_hook_takes_subjects_of_72_characters_at_most(int subjectLength, string rest, bool accepted)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var hook = Path.Combine(UsingOrderTests.RepoRoot(), ".githooks", "commit-msg");
        var file = Path.GetTempFileName();
        try
        {
            // With rest "\nWhy it changed." the body lands on line two, with no blank line after
            // the subject, so that row expects a refusal.
            File.WriteAllText(file, new string('s', subjectLength) + rest + "\n");
            using var bash = Process.Start(new ProcessStartInfo("bash", [hook, file]) { RedirectStandardError = true })!;
            // Drained before the wait, since a hook blocked on a full error pipe would never exit.
            bash.StandardError.ReadToEnd();
            bash.WaitForExit();
            Assert.Equal(accepted, bash.ExitCode == 0);
        }
        finally { File.Delete(file); }
    }
}
