using Tiltini.Core;

namespace Tiltini;

/// <summary>Recording a game (--record) so that its replay (--input) comes to the same end.</summary>
public static partial class GameLauncher
{
    /// <summary>
    /// Makes the run one that a replay can repeat: a recording fixes the seed, the date and whether reminders
    /// run (which otherwise differ by host), and a replay takes them, with the first scene, from the recording
    /// unless the settings or the command line say otherwise. False (one line on standard error) on a bad file.
    /// </summary>
    private static bool PrepareReplays(LaunchOptions o, GameSettings settings, InputScript? script, out InputRecorder? recorder)
    {
        recorder = null;
        if (script?.Recording?.Start is { } from)
        {
            if (settings.seed == 0) settings.seed = from.seed;
            settings.now ??= from.now;
            settings.reminders ??= from.reminders;
            if (o.Scene is null && from.scene is not null)
            {
                o.Scene = from.scene;
                o.Juice ??= from.juice;
            }
        }
        if (o.RecordFile is null) return true;
        if (settings.seed == 0) settings.seed = Random.Shared.Next(1, int.MaxValue);
        // To the second: a date read back from the file is the same date.
        var now = DateTime.Now;
        settings.now ??= new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Kind);
        settings.reminders ??= !o.Headless;
        try { recorder = new InputRecorder(o.RecordFile, new RecordingStart(settings.seed, settings.now.Value, settings.reminders.Value, o.Scene, o.Juice)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Tiltini: cannot write the recording {o.RecordFile}: {e.Message}");
            return false;
        }
        return true;
    }
}
