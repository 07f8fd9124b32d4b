using System.Diagnostics;

namespace Tiltini.Tests.Cli;

/// <summary>Runs the built game (or another program beside the tests) as a child process.</summary>
public static class GameProcess
{
    /// <summary>
    /// An empty variable counts as unset, leaving dotnet to be found on the PATH.
    /// </summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    public static ProcessStartInfo StartInfo(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static (int code, string stdout, string stderr) Run(params string[] args) => RunProgram("Tiltini", args);

    /// <summary>
    /// Both reads start before the wait, since a child blocked on a full pipe would never exit.
    /// </summary>
    public static (int code, string stdout, string stderr) RunProgram(string program, params string[] args)
    {
        using var p = Process.Start(StartInfo(program, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Waits for <paramref name="p"/> to end; false, with it and its children ended, when it does not in time.
    /// A child left running after its test failed would hold on to whatever it inherited (files, locks) for good.
    /// </summary>
    public static bool WaitOrKill(Process p, int milliseconds)
    {
        if (p.WaitForExit(milliseconds)) return true;
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } // it ended meanwhile
        return false;
    }

    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's data.
    /// </summary>
    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "tiltini-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
