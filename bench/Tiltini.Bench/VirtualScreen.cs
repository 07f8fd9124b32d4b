using System.Diagnostics;

namespace Tiltini.Bench;

/// <summary>A virtual X screen for the benches that start the game in a window of its own.</summary>
internal static class VirtualScreen
{
    public static Process? Start(out string name, string screen = "1280x1024x24")
    {
        // The server picks a free display itself and writes its number once it accepts clients: a server
        // that was killed leaves its lock file behind, so the lock files alone cannot tell a free display.
        name = "";
        Process x;
        try
        {
            x = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {screen} -nolisten tcp")
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        x.ErrorDataReceived += static (_, _) => { };
        x.BeginErrorReadLine();
        var line = x.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int n) && !x.HasExited)
        {
            name = ":" + n;
            return x;
        }
        try { x.Kill(); } catch (InvalidOperationException) { }
        x.Dispose();
        return null;
    }
}
