using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Tiltini.Core;
using Tiltini.Desktop;
using Tiltini.Platform.Os;
using Tiltini.Platform.Services;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini;

/// <summary>Parses the command line and runs the game on the chosen host.</summary>
public static partial class GameLauncher
{
    /// <summary>
    /// Usage covers bad arguments, settings, scripts and folder paths; data in use means that the
    /// lock is held elsewhere; failure means that the folder could not be used or the window could
    /// not be opened.
    /// </summary>
    public const int ExitOk = 0, ExitUsage = 2, ExitDataInUse = 3, ExitFailure = 1;

    public static int Run(string[] args)
    {
        StartupTrace.Mark("main");
        var o = Parse(args, out var error);
        if (o is null)
        {
            Console.Error.WriteLine("Tiltini: " + error + " (see --help)");
            return ExitUsage;
        }
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return ExitOk;
        }
        if (o.Version)
        {
            Console.WriteLine("Tiltini " + VersionText);
            return ExitOk;
        }

        GameSettings settings;
        try { settings = o.SettingsFile is null ? new GameSettings() : GameSettings.Load(o.SettingsFile); }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Tiltini: bad settings file: " + e.Message);
            return ExitUsage;
        }

        // Everything the command line names is checked before the data folder is touched.
        if (!Check(o, settings, out var script)) return ExitUsage;
        // A replay may name its first scene, which is then checked like one given on the command line.
        string? scene = o.Scene;
        if (!PrepareReplays(o, settings, script, out var recorder)) return ExitUsage;
        using var recording = recorder;
        if (o.Scene != scene && !Check(o, settings, out script)) return ExitUsage;

        string dataDir;
        try { dataDir = Path.GetFullPath(o.DataDir ?? DataFolders.DefaultDataDir()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Tiltini: bad value for --data-dir: {o.DataDir} ({e.Message})");
            return ExitUsage;
        }
        if (o.NotifyDue) return NotifyDue(args, settings, dataDir);
        DataFolderLock? folderLock;
        try { folderLock = DataFolderLock.TryAcquire(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tiltini: cannot use the data folder {dataDir}: {e.Message}");
            return ExitFailure;
        }
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Tiltini: the data folder {dataDir} is in use by another running game; close it first or pass another --data-dir.");
            return ExitDataInUse;
        }

        using var logFiles = StartLog(o, dataDir);
        using (folderLock)
        {
            StartupTrace.Mark("data folder locked");
            // A window run opens the save on a worker while the window opens; the first question waits for it.
            using IPreferenceStore prefs = o.Headless ? SqlitePreferenceStore.Open(dataDir, w => Log.Warning(w))
                : new DeferredPreferenceStore(Task.Run(() =>
                {
                    var store = (IPreferenceStore)SqlitePreferenceStore.Open(dataDir, w => Log.Warning(w));
                    StartupTrace.Mark("store open");
                    return store;
                }));
            foreach (var (k, v) in o.PrefInts) prefs.SetInt(k, v);
            foreach (var (k, v) in o.PrefStrings) prefs.SetString(k, v);
            if (o.PrefInts.Count + o.PrefStrings.Count > 0) prefs.Flush();

            int code = o.Headless ? RunHeadless(o, settings, prefs, dataDir, script, recorder) : RunWindow(o, settings, prefs, dataDir, script, recorder);
            // The quit already saved; this only retries a save that another program's lock held back,
            // now that no frame is waiting for it.
            if ((prefs is DeferredPreferenceStore d ? d.Inner : prefs) is SqlitePreferenceStore sqlite) sqlite.Flush(TimeSpan.FromSeconds(2));

            if (o.PrefsDump) Console.WriteLine(PrefsToJson(prefs));
            if (o.Fingerprint) Console.WriteLine(new Fingerprint(o.SceneFingerprint ?? "", Fingerprint.OfRecord(prefs)));
            return code;
        }
    }

    /// <summary>Sets up a runtime with the game's scenes; the caller then starts the first scene.</summary>
    public static void Configure(Runtime rt, GameSettings settings, string dataDir)
    {
        GameSettings.Current = settings;
        rt.Platform.DataPath = dataDir;
        rt.Platform.ProductName = settings.productName;
        rt.Platform.ApplicationId = settings.applicationId;
        rt.Input.gyroPresent = settings.gyroscope;
        var tilt = Tiltini.Platform.Sensors.TiltKeys.For(rt);
        tilt.maxRate = settings.tiltKeyRate;
        tilt.startRate = MathF.Min(settings.tiltKeyStartRate, settings.tiltKeyRate);
        tilt.easeTime = settings.tiltKeyEaseTime;
        tilt.slowFactor = settings.tiltSlowFactor;
        tilt.dragDegreesPerPixel = settings.tiltDragDegreesPerPixel;
        BackgroundPause.Install(rt, settings);
        GameMode.Install(rt, GameModes.Create());
        GameScenes.RegisterAll(rt.Scenes, settings);
        FocusNavigation.For(rt);
    }

    /// <summary>Checks the scene, the juice and the input script; false (with one line on standard error) when one is bad.</summary>
    private static bool Check(LaunchOptions o, GameSettings settings, out InputScript? script)
    {
        // Stays null when no input file was named or when an earlier check fails; the hosts take
        // null as no script.
        script = null;
        try
        {
            if (o.Scene is { } scene)
            {
                // Scene names are known only once registered, so a throwaway runtime is filled to
                // look the name up. Its in-memory store keeps the lookup away from the player's
                // saves, and the finally block disposes it when the name is unknown too.
                var probe = new Runtime(new MemoryPreferenceStore());
                try
                {
                    GameMode.Install(probe, GameModes.Create());
                    GameScenes.RegisterAll(probe.Scenes, settings);
                    // The message lists the registered names, so a typing mistake can be corrected
                    // from the output alone.
                    if (!probe.Scenes.IsRegistered(scene))
                        throw new FormatException($"unknown scene: {scene} (known: {string.Join(", ", probe.Scenes.RegisteredScenes)})");
                }
                finally { probe.Dispose(); }
            }
            if (o.Juice is { } juice)
            {
                // Without a juice catalogue the list counts as empty and each position is refused.
                // With three entries, positions 0 to 2 pass this test.
                var juices = Data.ContentLoader.LoadCatalogues().OfType<Data.Juice>().FirstOrDefault()?.juiceContents ?? [];
                if (juice >= juices.Count)
                    throw new FormatException($"bad value for --juice: {juice} (the list has positions 0 to {juices.Count - 1})");
                // Adverts share the list with the drinks, so a position within range can still be
                // one that cannot be played.
                if (juices[juice].type == Data.JuiceType.native_Ad)
                    throw new FormatException($"bad value for --juice: {juice} (that position of the list is an advert, not a drink)");
            }
            if (o.InputFile is not null)
            {
                // Rewrapped as FormatException so that script errors take the same one-line exit
                // as the other checks.
                try { script = InputScript.Load(o.InputFile); }
                catch (InputScriptException e) { throw new FormatException("bad input file: " + e.Message); }
            }
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Console.Error.WriteLine("Tiltini: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Registers the camera service that the settings name. "fake" offers a front and a back
    /// camera, and "none" registers a service with an empty list. Any other value installs the
    /// device's cameras in a window run and registers nothing here in a headless one. The
    /// installer's result goes into owned, which the caller disposes when the run ends.
    /// </summary>
    private static void InstallCameras(Runtime rt, GameSettings settings, bool window, List<IDisposable> owned)
    {
        switch (settings.camera)
        {
            case "fake": rt.SetService<ICameraService>(FakeCameraService.Phone()); break;
            case "none": rt.SetService<ICameraService>(FakeCameraService.None()); break;
            default:
                if (window) owned.Add(DesktopWindow.InstallDeviceCameras(rt));
                break;
        }
    }

    /// <summary>Ctrl+C and a termination request quit as closing the window does (which saves); a second one ends at once.</summary>
    private static Registrations QuitOnSignals(Runtime rt)
    {
        var registrations = new List<IDisposable>();
        // One counter serves all the signals, so Ctrl+C followed by a termination request counts
        // as the second. It is raised atomically because handlers do not run on the game's thread.
        int seen = 0;
        void OnSignal(PosixSignalContext ctx)
        {
            if (Interlocked.Increment(ref seen) > 1) return; // the default: end now
            // Cancelling suppresses the default termination. The request only asks the loop to
            // end, so the normal quit still runs on the game's own thread.
            ctx.Cancel = true;
            rt.RequestQuit();
        }
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no equivalent on Windows
        }
        return new Registrations(registrations);
    }

    /// <summary>
    /// Bundles the signal handlers so that a using declaration in either run method removes them
    /// together.
    /// </summary>
    private sealed class Registrations(List<IDisposable> items) : IDisposable
    {
        public void Dispose() { foreach (var r in items) r.Dispose(); }
    }

    private static int RunHeadless(LaunchOptions o, GameSettings settings, IPreferenceStore prefs, string dataDir, InputScript? script, InputRecorder? recorder)
    {
        // A seed of 0 lets the runtime pick one.
        using var host = new HeadlessHost(prefs, settings.seed, settings.now);
        var rt = host.Runtime;
        recorder?.Attach(rt);
        Configure(rt, settings, dataDir);
        if (o.FromNotification) rt.SetService(NotificationLaunch.Tapped);
        string scene = o.Scene ?? GameScenes.Loading;
        using var signals = QuitOnSignals(rt);
        var owned = new List<IDisposable>();
        InstallCameras(rt, settings, window: false, owned);
        GameScenes.Start(rt, settings, scene, o.Juice);

        float limit = o.Seconds ?? float.PositiveInfinity;
        var replay = script?.Recording;
        while (!rt.QuitRequested && rt.Clock.time < limit)
        {
            // A replay steps as the recorded game did, frame for frame, and ends with it.
            if (replay is { IsFinished: true }) break;
            float dt = replay?.Apply(rt) ?? HeadlessHost.FrameTime;
            if (replay is null) script?.Apply(rt);
            recorder?.Capture(rt, dt);
            host.Step(dt);
            // A game whose clock stands still (time scale 0) still ends when asked to.
            if (rt.Clock.effectiveTimeScale == 0f && rt.Clock.realtimeSinceStartup >= limit) break;
        }
        int code = o.PhotoFile is null ? ExitOk : SavePhoto(rt, o.PhotoFile);
        rt.Quit();
        recorder?.Dispose();
        if (o.SceneDump) Console.WriteLine(SceneDump.ToJson(rt));
        if (o.Fingerprint) o.SceneFingerprint = Fingerprint.OfScene(rt);
        foreach (var d in owned) d.Dispose();
        return code;
    }

    private static int SavePhoto(Runtime rt, string file)
    {
        try
        {
            Platform.Imaging.PhotoAlbum.Write(Platform.Imaging.PhotoShot.Take(rt), file);
            return ExitOk;
        }
        catch (Platform.Imaging.PhotoException e)
        {
            Console.Error.WriteLine("Tiltini: " + e.Message);
            return ExitFailure;
        }
    }

    private static int RunWindow(LaunchOptions o, GameSettings settings, IPreferenceStore prefs, string dataDir, InputScript? script, InputRecorder? recorder)
    {
        var rt = new Runtime(prefs, new PlatformServices { IsHeadless = false }, settings.seed);
        recorder?.Attach(rt);
        if (settings.now is { } fixedNow)
        {
            var start = fixedNow;
            rt.Platform.Now = () => start.AddSeconds(rt.Clock.realtimeSinceStartup);
        }
        var owned = new List<IDisposable>();
        try
        {
            // The first scene needs the catalogues: they are read while the window opens.
            Data.ContentLoader.Preload();
            string scene = o.Scene ?? GameScenes.Loading;
            using var signals = QuitOnSignals(rt);

            // Scripted pictures come at a fixed size; a player's window opens where it was last time. The store
            // is read here, before the game is set up on a worker, as it is not to be used from two threads.
            bool fit = o.ScreenshotDir is null && o.WindowSize is null;
            var options = new WindowOptions
            {
                Title = settings.productName,
                Width = o.WindowSize?.width ?? 540,
                Height = o.WindowSize?.height ?? 960,
                FitToScreen = fit,
                SavedWindow = fit ? WindowMemory.Read(prefs) : null,
                ScreenshotDir = o.ScreenshotDir,
                ScreenshotTimes = o.ScreenshotTimes,
                Seconds = o.Seconds,
                BeforeFrame = script is null ? null : (r, _) => script.Apply(r),
                InputReady = recorder is null ? null : recorder.Capture,
                FirstPictures = GameScenes.FirstPictures(scene),
            };
            if (o.ScreenshotDir is not null) Directory.CreateDirectory(o.ScreenshotDir);
            using var host = DesktopWindow.Prepare(rt, options, out var windowError);
            if (host is null)
            {
                Console.Error.WriteLine("Tiltini: cannot open the window: " + windowError);
                return ExitFailure;
            }
            // Opening the window keeps this thread busy for a good while and needs nothing of the game, so the
            // game is set up and its first scene built on a worker meanwhile; only this thread uses the runtime
            // once the worker is done.
            var setup = Task.Run(() =>
            {
                StartupTrace.Mark("setting up the game");
                Configure(rt, settings, dataDir);
                owned.Add(DesktopOs.Install(rt));
                // Also when the player has turned reminders off: they may turn them on again while playing.
                if (settings.reminders != false)
                {
                    owned.Add(DesktopWindow.InstallDesktopNotifications(rt));
                    // A player's run hands the reminders to the computer's scheduler too; scripted runs
                    // (pictures, input, a time limit) leave the player's timers alone.
                    if (OperatingSystem.IsLinux() && o is { ScreenshotDir: null, InputFile: null, Seconds: null })
                        rt.SetService<IReminderScheduler>(new SystemdUserTimers(
                            SystemdUserTimers.UserUnitDir(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)),
                            NotifyCommand(dataDir)));
                }
                InstallCameras(rt, settings, window: true, owned);
                if (settings.sensor == "auto") owned.Add(DesktopWindow.InstallTiltSensor(rt));
                AudioSystem.Install(rt, DesktopWindow.CreateSound());
                StartupTrace.Mark("services installed");
                if (o.FromNotification) rt.SetService(NotificationLaunch.Tapped);
                host.Attach();
                GameScenes.Start(rt, settings, scene, o.Juice);
                StartupTrace.Mark("first scene built");
                host.Prefetch();
            });
            bool opened;
            try { opened = host.OpenWindow(out windowError); }
            catch
            {
                // Nothing may still be setting up the game when it is torn down.
                try { setup.Wait(); } catch (AggregateException) { }
                throw;
            }
            setup.GetAwaiter().GetResult();
            rt.MakeCurrent();
            if (!opened)
            {
                Console.Error.WriteLine("Tiltini: cannot open the window: " + windowError);
                return ExitFailure;
            }
            int code = host.Run();
            recorder?.Dispose();
            if (o.SceneDump) Console.WriteLine(SceneDump.ToJson(rt));
            if (o.Fingerprint) o.SceneFingerprint = Fingerprint.OfScene(rt);
            return code;
        }
        finally
        {
            foreach (var d in owned) d.Dispose();
            rt.Dispose();
        }
    }

    /// <summary>Every preference entry as one JSON object: integers as numbers, text as strings.</summary>
    public static string PrefsToJson(IPreferenceStore prefs)
    {
        using var ms = new MemoryStream();
        // This inner block must close before the stream is read: the writer buffers, and disposing
        // it flushes the rest. The relaxed encoder leaves characters such as accented letters
        // readable where the default would escape them.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in prefs.Snapshot())
            {
                // Only int values become JSON numbers; anything else is written as text, and null
                // becomes an empty string.
                if (v is int n) w.WriteNumber(k, n);
                else w.WriteString(k, v?.ToString() ?? "");
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
