using System.Diagnostics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Core.UI;
using Tiltini.Data;
using Tiltini.Drink;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// <c>soak --mode drink</c>: one drink played for the whole run, as a restless player plays it. Rounds of
/// about 40 s of game time: toppings dropped a few at a time, tilts to random angles held for a moment,
/// the glass turned to the mouth and drained, shakes in quick runs (a shake right after a shake), the
/// glass changed to another (the toppings move into it) and now and then the background. Every stretch
/// counts the exceptions the game caught and logged (the run fails with any), the live scene objects and
/// components, the toppings in play, the pools and the managed heap after a full collection.
/// </summary>
public static partial class SoakBench
{
    private static int RunDrink(int minutes, int every)
    {
        Log.Sink = null;
        string dir = Path.Combine(Path.GetTempPath(), "tiltini-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var prefs = SqlitePreferenceStore.Open(dir);
            // isDebug: every glass and background is owned, and no advert holds the clock.
            var settings = new GameSettings { seed = 13, camera = "none", isDebug = true };
            using var host = new HeadlessHost(prefs, seed: settings.seed, now: new DateTime(2025, 6, 2, 18, 0, 0));
            GameLauncher.Configure(host.Runtime, settings, dir);
            GameScenes.Start(host.Runtime, settings, Constant.GamePlay_Scene);
            // Every exception the frame loop catches is logged as an error with its type; other errors
            // (the services' start-up line is one) are counted beside them.
            int errors = 0, exceptions = 0;
            var firstExceptions = new List<string>();
            Log.Sink = e =>
            {
                if (e.Level != LogLevel.Error) return;
                errors++;
                if (!e.Message.Contains("Exception", StringComparison.Ordinal)) return;
                exceptions++;
                string line = e.Message.Split('\n')[0];
                if (firstExceptions.Count < 5 && !firstExceptions.Contains(line)) firstExceptions.Add(line);
            };
            var player = new Drinker(host);
            var wall = Stopwatch.StartNew();
            BenchRunner.Report("soak", $"drink mode: one drink, {minutes} min of game time of drops, tilts, drinking, shakes and glass changes, figures every {every} min");
            for (int mark = every; mark <= minutes; mark += every)
            {
                while (host.Runtime.Clock.time < mark * 60f) player.Step();
                var f = Figures(host.Runtime);
                BenchRunner.Report($"soak-{mark,3}min",
                    $"exceptions {exceptions} (errors {errors}), toppings in play {Toppings()}, scene objects {f.objects}, components {f.components}, " +
                    $"spawn pool {f.spawned} out / {f.free} free, bubble pools {f.bubbles}, heap {f.heap / 1024.0 / 1024.0:0.00} MiB, " +
                    $"rounds {player.Rounds}, drops {player.Drops}, shakes {player.Shakes}, glass changes {player.GlassChanges}");
            }
            foreach (var line in firstExceptions) BenchRunner.Report("soak-exception", line);
            BenchRunner.Report("soak-wall", $"{wall.Elapsed.TotalSeconds:0} s of wall time for {minutes} min of game time");
            host.Runtime.Quit();
            return exceptions == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static int Toppings() => SceneEntity.FindObjectsOfType<ToppingItemInGame>().Count;

    /// <summary>The drink's player, a frame at a time: what to do next is drawn from the game's own seeded random numbers.</summary>
    private sealed class Drinker(HeadlessHost host)
    {
        private float _next;
        private int _step;
        public int Rounds { get; private set; }
        public int Drops { get; private set; }
        public int Shakes { get; private set; }
        public int GlassChanges { get; private set; }

        private Runtime Rt => host.Runtime;
        private float Now => Rt.Clock.time;
        private VirtualPhone Phone => VirtualPhone.For(Rt);

        public void Step()
        {
            host.Step();
            if (Now < _next || Rt.Scenes.ActiveScene.name != Constant.GamePlay_Scene) return;
            // The round, one step after another: the wait after each is the number it returns.
            _next = Now + _step switch
            {
                0 => Drop(Rand.Range(3, 9)),
                1 => Tilt(Rand.Range(-70f, 70f), Rand.Range(-30f, 30f), 2.5f),
                2 => Tilt(Rand.Range(-70f, 70f), Rand.Range(-30f, 30f), 2.5f),
                3 => Shake(Rand.Range(1, 4)),
                4 => Tilt(Rand.Range(-50f, 50f), 0f, 1.5f),
                5 => Tilt(Rand.value < 0.5f ? 150f : -150f, 0f, 12f), // to the mouth: the drink drains
                6 => Tilt(0f, 0f, 1f),
                7 => Shake(Rand.Range(2, 6)), // refills the emptied glass; the rest are shakes of a full one
                8 => ChangeGlass(),
                9 => Drop(Rand.Range(1, 5)),
                10 => Shake(1),
                11 => ChangeBackground(),
                _ => EndRound(),
            };
            _step++;
        }

        private float Drop(int n)
        {
            var dropper = SceneEntity.FindObjectOfType<ToppingDropper>();
            // A few quick taps: one topping each, a tenth of a second apart, as the cells are tapped.
            for (int i = 0; i < n; i++)
            {
                if (dropper?.DropRandom() is not null) Drops++;
                host.Steps(6);
            }
            return 1f;
        }

        private float Tilt(float roll, float pitch, float hold)
        {
            Phone.SetTarget(roll, pitch);
            return hold;
        }

        private float Shake(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Phone.Shake();
                Shakes++;
                host.Steps(Rand.Range(3, 20));
            }
            return 1.5f;
        }

        private float ChangeGlass()
        {
            var glasses = DataManager.Instance.GetAsset<Glass>();
            var screen = UIManager.Instance.GetScreen<GameScreen>();
            if (glasses is null || screen is null || glasses.GetCount() == 0) return 1f;
            var glass = glasses.GetItem(Rand.Range(0, glasses.GetCount()))!;
            // As a glass cell does: the glass shown again is taken away (the drink's own glass stays).
            screen.SetGlass(glass.id, glass.imgBg.Sprite);
            GlassChanges++;
            return 3f;
        }

        private float ChangeBackground()
        {
            var backgrounds = DataManager.Instance.GetAsset<Background>();
            var screen = UIManager.Instance.GetScreen<GameScreen>();
            if (backgrounds is null || screen is null || backgrounds.GetCount() < 2) return 0.5f;
            // Entry 0 is the camera; the others are pictures.
            screen.ChangeBg(backgrounds.GetItem(Rand.Range(1, backgrounds.GetCount()))!.imgBg.Sprite);
            return 0.5f;
        }

        private float EndRound()
        {
            Rounds++;
            _step = -1;
            return 0.5f;
        }
    }
}
