/*
 * Guards the game's behaviour by comparing fingerprints. For each .args file in the replay folder,
 * a theory runs the game headless in a separate process, with the matching input file and a
 * temporary data folder, and compares the fingerprint it prints with the stored text. A second
 * test works in-process on a headless host and pins down which changes to scene and record alter a
 * fingerprint. The replay files are read from the source tree, so the tests must run from
 * somewhere below the repository root.
 */
using System.Numerics;
using Tiltini.Platform.Storage;
using Tiltini.Tests.Cli;

namespace Tiltini.Tests.Replays;

/// <summary>
/// The scripted replays of tests/replays end, run by run, in the fingerprint stored beside them: the guard
/// that a change to physics, layout, timing or the record does not pass unnoticed.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// Each .args file becomes one case by its bare name, so a new replay needs no code here.
    /// Ordinal sorting keeps the order independent of file system and culture.
    /// </summary>
    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder(), "*.args").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_ends_in_its_stored_fingerprint(string name)
    {
        var folder = Folder();
        var data = GameProcess.TempDir();
        try
        {
            // The split is on plain whitespace and quotes mean nothing, so no single argument in
            // an .args file can contain a space.
            var args = File.ReadAllText(Path.Combine(folder, name + ".args")).Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
                .Concat(["--headless", "--quiet", "--settings", Path.Combine(folder, "settings.json"),
                    "--input", Path.Combine(folder, name + ".input.json"), "--data-dir", data, "--fingerprint"]).ToArray();
            var (code, stdout, stderr) = GameProcess.Run(args);
            Assert.True(code == 0, stderr);
            // The last matching line counts, whatever was printed before it. With none, got is
            // null and the comparison fails.
            var got = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("fingerprint ", StringComparison.Ordinal));
            var want = File.ReadAllText(Path.Combine(folder, name + ".fingerprint")).Trim();
            Assert.True(got == want, $"replay {name} ended in another fingerprint\n  stored: {want}\n  now:    {got}\n"
                + "if the change is meant, store the new one: tests/replays/check --update");
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_fingerprint_sees_a_moved_object_a_renamed_one_and_a_changed_record_but_not_float_noise()
    {
        using var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 1);
        var rt = host.Runtime;
        var go = new GameObject("Cube");
        go.transform.position = new Vector3(1, 2, 0);
        var first = Fingerprint.Of(rt);

        go.transform.position = new Vector3(1, 2.0000001f, -0.0000001f); // below a thousandth, and -0
        Assert.Equal(first, Fingerprint.Of(rt));
        go.transform.position = new Vector3(1, 2.01f, 0);
        Assert.NotEqual(first.Scene, Fingerprint.Of(rt).Scene);
        go.transform.position = new Vector3(1, 2, 0);
        go.name = "Sphere";
        Assert.NotEqual(first.Scene, Fingerprint.Of(rt).Scene);
        go.name = "Cube";
        // With position and name put back, the whole fingerprint matches again: it depends on the
        // present state, not on the changes made on the way.
        Assert.Equal(first, Fingerprint.Of(rt));

        rt.Prefs.SetInt("Coins", 10);
        var record = Fingerprint.Of(rt).Record;
        Assert.NotEqual(first.Record, record);
        rt.Prefs.DeleteKey("Coins");
        rt.Prefs.SetString("Coins", "10"); // the same digits as text are another record
        Assert.NotEqual(record, Fingerprint.Of(rt).Record);

        Assert.Equal(first, Fingerprint.Parse(first.ToString()));
        Assert.Null(Fingerprint.Parse("scene=1 record=2"));
    }

    private static string Folder()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the depth of
        // the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) return Path.Combine(d.FullName, "tests", "replays");
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }
}
