using Tiltini.Core;
using Tiltini.Desktop;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;

namespace Tiltini;

public static partial class GameLauncher
{
    /// <summary>How late a timer may start the delivery and the reminder still count as due (the timer's accuracy, a busy start).</summary>
    public static readonly TimeSpan DueWithin = TimeSpan.FromMinutes(10);

    /// <summary>How long a delivered reminder waits for its click before the delivery ends.</summary>
    public static readonly TimeSpan ClickWait = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The command the system's timer runs to deliver a reminder while the game is closed: this program
    /// (through the .NET host when it runs as a library) with <c>--notify-due</c> on the same data folder.
    /// </summary>
    public static IReadOnlyList<string> NotifyCommand(string dataDir)
    {
        var command = new List<string>();
        var process = Environment.ProcessPath ?? "tiltini";
        command.Add(process);
        // Run through the .NET host (dotnet Tiltini.dll, as dotnet run does), the host needs the game's library.
        var entry = Path.Combine(AppContext.BaseDirectory, (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Tiltini") + ".dll");
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && File.Exists(entry))
            command.Add(entry);
        command.AddRange(["--notify-due", "--data-dir", dataDir]);
        return command;
    }

    /// <summary>
    /// Shows the reminder that is due now on the desktop, records it as shown and exits. A running game shows
    /// its reminders itself, so then nothing is sent. When the player clicks the notification, this run goes
    /// on as the game, started as from a reminder (the other options of the command line apply to it).
    /// </summary>
    private static int NotifyDue(string[] args, GameSettings settings, string dataDir)
    {
        string? handle;
        using var notifier = DesktopWindow.DeliveryNotifier(settings.productName);
        using (var folderLock = DataFolderLock.TryAcquire(dataDir))
        {
            if (folderLock is null)
            {
                Log.Info("The game is running and shows its reminders itself: nothing to deliver.");
                return ExitOk;
            }
            using var prefs = SqlitePreferenceStore.Open(dataDir, w => Log.Warning(w));
            using (var host = new HeadlessHost(prefs, settings.seed, settings.now))
            {
                var rt = host.Runtime;
                rt.Platform.ProductName = settings.productName;
                var service = new DesktopNotifications(rt, notifier, dueWithin: DueWithin);
                var shown = service.ShowDue();
                if (shown is null)
                {
                    Log.Info("No reminder is due now.");
                    prefs.Flush();
                    return ExitOk;
                }
                handle = shown.Wait(TimeSpan.FromSeconds(30)) ? shown.Result : null;
                host.Step(); // the handle is kept on the next frame, for clearing the tray later
            }
            prefs.Flush();
        }
        // The data folder is free while the notification waits: the player may start the game by hand.
        if (handle is null || !notifier.WaitForClickAsync(handle, ClickWait).GetAwaiter().GetResult()) return ExitOk;
        Log.Info("The reminder was clicked: starting the game.");
        return Run([.. args.Where(static a => a != "--notify-due"), "--from-notification"]);
    }
}
