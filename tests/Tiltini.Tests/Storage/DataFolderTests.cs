using System.Diagnostics;
using Tiltini.Platform.Storage;

namespace Tiltini.Tests.Storage;

/// <summary>Runs only where util-linux's flock(1) is available to stand in for a second game process.</summary>
public sealed class FlockFactAttribute : FactAttribute
{
    public static readonly string? Flock = OperatingSystem.IsWindows() ? null
        : new[] { "/usr/bin/flock", "/bin/flock", "/usr/local/bin/flock" }.FirstOrDefault(File.Exists);

    public FlockFactAttribute()
    {
        if (Flock == null) Skip = "flock(1) is not installed";
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir dir = new();
    private string LockPath => dir.File(DataFolderLock.FileName);

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Only_one_holder_at_a_time_and_the_file_names_the_holder()
    {
        string folder = Path.Combine(dir.Path, "not", "yet");
        using (var held = DataFolderLock.TryAcquire(folder))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryAcquire(folder));
            Assert.Null(DataFolderLock.TryAcquire(folder)); // a failed attempt must not disturb the holder
        }
        // Read after release: any .NET FileStream on the file takes a flock of its own.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(folder, DataFolderLock.FileName)));
        using var next = DataFolderLock.TryAcquire(folder);
        Assert.NotNull(next);
    }

    [FlockFact]
    public void Another_process_cannot_take_a_held_lock()
    {
        using (var held = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(held);
            Assert.Equal(1, RunFlock("-n", LockPath, "true"));
        }
        Assert.Equal(0, RunFlock("-n", LockPath, "true"));
    }

    [FlockFact]
    public void A_lock_held_by_a_killed_process_is_free_again()
    {
        File.WriteAllText(LockPath, "12345\n"); // a stale id from an earlier run means nothing
        using var holder = Process.Start(new ProcessStartInfo(FlockFactAttribute.Flock!)
        {
            // -o: only flock itself holds the lock, so killing it must be enough to free it.
            ArgumentList = { "-n", "-o", LockPath, "-c", "echo held; exec sleep 60" },
            RedirectStandardOutput = true,
        })!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        finally
        {
            holder.Kill(entireProcessTree: true); // SIGKILL: no chance to clean up
            holder.WaitForExit();
        }
        using var mine = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(mine);
    }

    private static int RunFlock(params string[] args)
    {
        var psi = new ProcessStartInfo(FlockFactAttribute.Flock!);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(Cli.GameProcess.WaitOrKill(p, 10_000));
        return p.ExitCode;
    }
}

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/srv/data", "/home/ana", "/srv/data/Tiltini")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/Tiltini")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/Tiltini")]
    [InlineData("relative/data", "/home/ana", "/home/ana/.local/share/Tiltini")] // the XDG rule: relative paths are ignored
    public void Unix_data_folder_follows_xdg(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, DataFolders.UnixDataDir(xdg, home));
    }

    [Fact]
    public void Default_folder_is_an_absolute_tiltini_folder()
    {
        string d = DataFolders.DefaultDataDir();
        Assert.True(Path.IsPathRooted(d));
        Assert.Equal("Tiltini", Path.GetFileName(d));
    }
}
