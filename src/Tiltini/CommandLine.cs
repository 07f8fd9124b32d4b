/*
 * Turns the argument array into a LaunchOptions and supplies the version, scene list and help text
 * that go with it. Parse walks the arguments once, storing each value as it is read, and checks
 * combinations of options only after the walk, so those rules hold in whatever order the options
 * were typed. Bad input inside the walk is thrown as a FormatException and becomes a null result
 * plus a message. A new option needs a case in the switch, a line in Usage, and an entry in
 * ValueOptions if it takes a value or in IsFlag if it does not.
 */
using System.Globalization;
using System.Reflection;
using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The nullable fields stay null when their option is absent, which is how the checks at the
    /// end of Parse tell "not given" from a real value such as 0.
    /// </summary>
    public string? DataDir;
    public bool Headless;
    /// <summary>
    /// Finite and at least 0 when it comes from Parse; 0 itself is accepted.
    /// </summary>
    public float? Seconds;
    public string? Scene;
    public string? SettingsFile;
    public bool PrefsDump;
    public bool SceneDump;
    /// <summary>After the run, print the fingerprint of the scene it ended in and of the record.</summary>
    public bool Fingerprint;
    /// <summary>The ended scene's fingerprint, taken by the run before the scene goes.</summary>
    public string? SceneFingerprint;
    /// <summary>
    /// Kept as a list in command line order, so a key given twice appears twice and the reader of
    /// the list decides which one counts.
    /// </summary>
    public readonly List<(string key, int value)> PrefInts = new();
    public readonly List<(string key, string value)> PrefStrings = new();
    public string? InputFile;
    public int? Juice;
    public string? ScreenshotDir;
    /// <summary>
    /// Times add up over repeated options and stay in the order typed; they are neither sorted nor
    /// made unique.
    /// </summary>
    public readonly List<float> ScreenshotTimes = new();
    public string? PhotoFile;
    public string? RecordFile;
    public bool Help;
    public bool Version;
    public bool FromNotification;
    public bool NotifyDue;
    /// <summary>The least level written to the terminal and the log file.</summary>
    public LogLevel LogLevel = LogLevel.Info;
    /// <summary>Nothing on the terminal but the lines that end the run; the log file is still written.</summary>
    public bool Quiet;
    /// <summary>Open the window at this size (not remembered) instead of where it was last time.</summary>
    public (int width, int height)? WindowSize;
}

public static partial class GameLauncher
{
    /// <summary>Options that take a value, given as "--name VALUE" or "--name=VALUE".</summary>
    private static readonly HashSet<string> ValueOptions =
    [
        "--data-dir", "--seconds", "--scene", "--settings", "--pref-int", "--pref-str", "--juice", "--input",
        "--screenshot", "--screenshot-at", "--log-level", "--window-size", "--photo", "--record",
    ];

    /// <summary>The game's version, from the one version number of the build.</summary>
    public static string VersionText
    {
        get
        {
            // Falls back from the informational version to the assembly version and then to "0",
            // so the text is never null.
            var asm = typeof(GameLauncher).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "0";
            int plus = v.IndexOf('+'); // the source revision the SDK appends
            // "1.4.0+abc" becomes "1.4.0". Testing for more than 0 keeps a text that starts with
            // "+" whole instead of returning an empty one.
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>The scenes a run can start in, the first being the default.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        // The names come from running the real scene registration on a throwaway runtime, so the
        // list follows what GameScenes registers without a second table to maintain. The finally
        // block disposes it even when registration throws.
        var probe = new Runtime(new MemoryPreferenceStore());
        try
        {
            GameMode.Install(probe, GameModes.Create());
            GameScenes.RegisterAll(probe.Scenes, new GameSettings());
            var names = probe.Scenes.RegisteredScenes.ToList();
            // Moves the loading scene to the front and leaves the others in registration order,
            // because the help text calls the first name the default.
            names.Remove(GameScenes.Loading);
            names.Insert(0, GameScenes.Loading);
            return names;
        }
        finally { probe.Dispose(); }
    }

    /// <summary>
    /// Built anew on every read, and each read runs SceneNames with its temporary runtime, so keep
    /// the result if it is needed more than once.
    /// </summary>
    public static string Usage => $"""
        Tiltini {VersionText} - a tilt-to-drink casual game.

        Usage: Tiltini [options]   (an option's value may also follow it after "=", as in --seconds=3;
                                   "--" ends the options)
          --data-dir DIR          where saves live (default: the user's data folder, e.g. ~/.local/share/Tiltini)
          --headless              run without a window, 60 frames per second of game time, as fast as possible
          --seconds S             quit after S seconds of game time, exactly as the application quits (it saves)
          --scene NAME            start in that scene (the persistent managers come up first); one of:
                                  {string.Join(", ", SceneNames())} (the default is the first)
          --settings FILE         a JSON object of settings: isDebug, TypeGame, seed, now, ...
          --prefs-dump            after the run, print every preference entry as one JSON line
          --scene-dump            after the run, print the current scene's object tree as one JSON line
          --fingerprint           after the run, print one line digesting the scene it ended in and the record
          --pref-int KEY=N        write an integer preference before the game starts (repeatable)
          --pref-str KEY=TEXT     write a text preference before the game starts (repeatable)
          --juice N               with --scene {Constant.GamePlay_Scene} (refused without it): drink the juice at position N
          --input FILE            play a scripted input timeline (JSON list of steps at game times, at most 4 MiB)
          --screenshot DIR        save the drawn picture as PNG files into DIR (window runs only) ...
          --screenshot-at T1,T2   ... at these game times
          --record FILE           write everything played (input, tilt, frame times) as an input script that --input replays
          --photo FILE            with --headless: at the end of the run, save a photo of the screen (no controls) as PNG
          --window-size WxH       open the window at that size (e.g. 540x960) instead of where it was last time
          --from-notification     start as a tap on a reminder does (clears the reminders on show)
          --notify-due            show the reminder due now as a desktop notification and exit (what the
                                  reminder timer runs); a click on it starts the game as --from-notification
          --log-level LEVEL       the least level logged: info (the default), warning or error
          --quiet                 write nothing on the terminal but errors (the log file is still written)
          --version               print the version and exit
          --help                  show this text

        The log is kept in {LogFiles.DefaultFolder()}.
        """;

    /// <summary>Parses <paramref name="args"/>; on error returns null and sets <paramref name="error"/> to one line naming it.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        bool endOfOptions = false;
        // Value() also advances i. With "--seconds 3 --quiet", i is 0 at the option, Value() moves
        // it to 1 for the "3", and the loop goes on at 2.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? inline = null;
            try
            {
                // Tested before anything else, so whatever follows "--" is an error, even a second
                // "--".
                if (endOfOptions) throw new FormatException($"unexpected argument: {a} (the game takes no file names; options come before \"--\")");
                if (a == "--") { endOfOptions = true; continue; }
                // Splits at the first "=", so "--pref-str=name=a=b" leaves "name=a=b" as the
                // value. The position must be above 2 so that a name remains: "--=x" is not split
                // and ends as an unknown option.
                if (a.StartsWith("--", StringComparison.Ordinal) && a.IndexOf('=') is > 2 and var eq)
                {
                    inline = a[(eq + 1)..];
                    a = a[..eq];
                    // Has to be refused here because the flag cases never call Value():
                    // "--quiet=1" would otherwise pass with its "1" silently dropped.
                    if (!ValueOptions.Contains(a)) throw new FormatException(IsFlag(a) ? $"option {a} takes no value" : $"unknown option: {a}");
                }
                // Call it once per option, since without an inline value each call consumes
                // another argument. An inline value may be empty: "--scene=" yields "" and does
                // not reach for the next argument.
                string Value()
                {
                    if (inline is not null) return inline;
                    if (i + 1 >= args.Length) throw new FormatException($"option {a} needs a value");
                    return args[++i];
                }
                string FileValue()
                {
                    // A blank value is refused, but an accepted one is returned untrimmed because
                    // spaces can be part of a file name.
                    var v = Value();
                    if (v.Trim().Length == 0) throw new FormatException($"{a} needs a file (it was empty)");
                    return v;
                }
                switch (a)
                {
                    case "--help": case "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--prefs-dump": o.PrefsDump = true; break;
                    case "--scene-dump": o.SceneDump = true; break;
                    case "--fingerprint": o.Fingerprint = true; break;
                    case "--from-notification": o.FromNotification = true; break;
                    case "--quiet": o.Quiet = true; break;
                    case "--notify-due": o.NotifyDue = true; break;
                    case "--data-dir":
                        o.DataDir = Value();
                        if (o.DataDir.Trim().Length == 0) throw new FormatException("--data-dir needs a folder (it was empty)");
                        break;
                    case "--scene": o.Scene = Value(); break;
                    case "--settings": o.SettingsFile = FileValue(); break;
                    case "--input": o.InputFile = FileValue(); break;
                    case "--screenshot": o.ScreenshotDir = Value(); break;
                    case "--photo": o.PhotoFile = FileValue(); break;
                    case "--record": o.RecordFile = FileValue(); break;
                    case "--log-level":
                    {
                        var v = Value();
                        // Case does not matter here, so "WARN" and "warning" both give
                        // LogLevel.Warning.
                        o.LogLevel = v.ToLowerInvariant() switch
                        {
                            "info" => LogLevel.Info,
                            "warning" or "warn" => LogLevel.Warning,
                            "error" => LogLevel.Error,
                            _ => throw new FormatException($"bad value for --log-level: {v} (info, warning or error)"),
                        };
                        break;
                    }
                    case "--window-size":
                    {
                        var v = Value();
                        var parts = v.Split('x');
                        // The part count is tested first, so parts[1] is read only when it exists.
                        // NumberStyles.None admits digits alone, so "+540x960" and "540 x 960"
                        // fail, as does a capital "X", which leaves one part. Both limits are
                        // inclusive.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || w < WindowPlacement.MinWidth || h < WindowPlacement.MinHeight || w > 16384 || h > 16384)
                            throw new FormatException($"bad value for --window-size: {v} (WIDTHxHEIGHT, at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight})");
                        o.WindowSize = (w, h);
                        break;
                    }
                    case "--seconds":
                    {
                        var v = Value();
                        // Written as !(s >= 0) rather than s < 0 because "NaN" parses as a float
                        // and every comparison with it is false; this form rejects it. The
                        // invariant culture makes "1.5" mean the same under any system language.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || float.IsInfinity(s))
                            throw new FormatException($"bad value for --seconds: {v}");
                        o.Seconds = s;
                        break;
                    }
                    case "--screenshot-at":
                    {
                        var v = Value();
                        // Empty pieces are dropped, so "1, 2,,3" gives 1, 2 and 3. A lone "," adds
                        // no time, and the check after the loop then reports --screenshot as
                        // lacking its times.
                        foreach (var part in v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        {
                            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !(t >= 0))
                                throw new FormatException($"bad value for --screenshot-at: {part}");
                            o.ScreenshotTimes.Add(t);
                        }
                        break;
                    }
                    case "--juice":
                    {
                        var v = Value();
                        // NumberStyles.Integer accepts a leading sign, so "-1" parses and only the
                        // j < 0 test turns it away.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var j) || j < 0)
                            throw new FormatException($"bad value for --juice: {v}");
                        o.Juice = j;
                        break;
                    }
                    case "--pref-int":
                    {
                        var (k, v) = KeyValue(a, Value());
                        // Negative numbers are valid here: "coins=-5" stores -5.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                            throw new FormatException($"bad value for --pref-int: {k}={v} (not an integer)");
                        o.PrefInts.Add((k, n));
                        break;
                    }
                    case "--pref-str":
                    {
                        // The text may be empty, as in "name=", and may itself contain "=".
                        var (k, v) = KeyValue(a, Value());
                        o.PrefStrings.Add((k, v));
                        break;
                    }
                    default: throw new FormatException($"unknown option: {a}");
                }
            }
            catch (FormatException e)
            {
                // The first bad argument ends the parse, and the options collected so far are
                // discarded.
                error = e.Message;
                return null;
            }
        }
        // The arms are tried from the top and the first match supplies the message. "--headless
        // --screenshot out" without times is told about the missing times, not about the window. A
        // scene that was not given is null and so also fails the --juice rule.
        error = o switch
        {
            { ScreenshotTimes.Count: > 0, ScreenshotDir: null } => "--screenshot-at needs --screenshot DIR",
            { ScreenshotDir: not null, ScreenshotTimes.Count: 0 } => "--screenshot needs --screenshot-at T1,T2,... (the game times of the pictures)",
            { Headless: true, WindowSize: not null } => "--window-size needs a window (drop --headless)",
            { Headless: true, ScreenshotDir: not null } => "--screenshot needs a window: a headless run draws nothing (drop --headless)",
            { Headless: false, PhotoFile: not null } => "--photo takes its picture on the headless host (add --headless); in a window, press P",
            { Juice: not null } when o.Scene != Constant.GamePlay_Scene => "--juice needs --scene " + Constant.GamePlay_Scene,
            _ => null,
        };
        // Exactly one of the returned options and the error is null.
        return error is null ? o : null;
    }

    /// <summary>
    /// Only picks the wording when a flag is given a value; a flag left out here still works but
    /// "--flag=1" is then called unknown. "-h" is absent because only names starting with "--" are
    /// split at "=".
    /// </summary>
    private static bool IsFlag(string option) => option is "--help" or "--version" or "--headless" or "--prefs-dump"
        or "--scene-dump" or "--fingerprint" or "--from-notification" or "--quiet" or "--notify-due";

    private static (string, string) KeyValue(string option, string text)
    {
        int eq = text.IndexOf('=');
        // Covers both a missing "=" (-1) and an empty key (0), so "=5" is refused while "k="
        // passes with an empty value.
        if (eq <= 0) throw new FormatException($"bad value for {option}: {text} (expected KEY=VALUE)");
        return (text[..eq], text[(eq + 1)..]);
    }
}
