using System.Globalization;
using Tiltini.Core;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

public static partial class DrawingBench
{
    /// <summary>
    /// The overdraw of the game's own screens after a few seconds (headless), beside which the loads above
    /// can be judged: they are as heavy as the busiest screen or heavier.
    /// </summary>
    private static void GameScreens()
    {
        var parts = new List<string>();
        foreach (var (scene, label) in new[] { ("Home", "Home"), ("ChooseJuice", "list of drinks"), ("GamePlay_New", "drink") })
        {
            Log.Sink = null;
            var data = Directory.CreateTempSubdirectory("tiltini-drawing-bench-").FullName;
            try
            {
                using var host = new HeadlessHost(new MemoryPreferenceStore(), seed: 4);
                var settings = new GameSettings { seed = 4 };
                Tiltini.GameLauncher.Configure(host.Runtime, settings, data);
                GameScenes.Start(host.Runtime, settings, scene);
                host.Run(4f);
                var list = new DrawListBuilder().Build(host.Runtime);
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{label} {Overdraw(list):0.0}x ({list.Count} commands)"));
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
        Console.WriteLine("drawing-game-screens: overdraw of the game's own screens after 4 s: " + string.Join(", ", parts));
    }
}
