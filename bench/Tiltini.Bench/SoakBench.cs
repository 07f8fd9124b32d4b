using System.Diagnostics;
using Tiltini.Cocktail;
using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

namespace Tiltini.Bench;

/// <summary>
/// A long scripted session on the headless host, to show that nothing piles up: the player goes from
/// home to the list of drinks, picks one, drops toppings, drinks it empty, shakes it full, goes back
/// to the list and home; then plays a round of Blendaria (throwing knives until the level ends, then
/// home); over and over (<c>--mode cocktail|knife|both</c>; <c>--mode drink</c> stays in one drink, see
/// <see cref="RunDrink"/>). After a warm-up, every stretch of game time prints the spawn
/// pools' books, the live scene objects and components, and the managed heap after a full collection;
/// all of them must stay flat.
/// </summary>
public static partial class SoakBench
{
    public static int Run(string[] args)
    {
        int minutes = BenchRunner.Option(args, "--minutes", 60);
        int every = BenchRunner.Option(args, "--report-every", 10);
        int at = Array.IndexOf(args, "--mode");
        string mode = at >= 0 && at + 1 < args.Length ? args[at + 1] : "both";
        if (mode is not ("cocktail" or "knife" or "both" or "drink")) { Console.Error.WriteLine("--mode must be cocktail, knife, both or drink"); return 2; }
        if (mode == "drink") return RunDrink(minutes, every);
        Log.Sink = null;
        string dir = Path.Combine(Path.GetTempPath(), "tiltini-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var prefs = SqlitePreferenceStore.Open(dir);
            using var host = new HeadlessHost(prefs, seed: 11, now: new DateTime(2025, 6, 2, 18, 0, 0));
            var settings = new GameSettings { seed = 11, camera = "none" };
            GameLauncher.Configure(host.Runtime, settings, dir);
            GameScenes.Start(host.Runtime, settings, GameScenes.Loading);
            var script = new Player(host, cocktail: mode != "knife", knife: mode != "cocktail");
            var wall = Stopwatch.StartNew();
            int exceptions = 0;
            Log.Sink = e => { if (e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal)) exceptions++; };

            BenchRunner.Report("soak", $"{(mode == "both" ? "cocktail and knife modes in turn" : mode + " mode")}, {minutes} min of game time, figures every {every} min after a {every} min warm-up");
            for (int mark = every; mark <= minutes; mark += every)
            {
                while (host.Runtime.Clock.time < mark * 60f) script.Step();
                // Figures are taken at the same point of the round every time: back at home.
                while (!script.AtHome) script.Step();
                var f = Figures(host.Runtime);
                BenchRunner.Report($"soak-{mark,3}min",
                    $"spawn pool {f.spawned} out / {f.free} free, bubble pools {f.bubbles}, scene objects {f.objects}, components {f.components}, " +
                    $"heap {f.heap / 1024.0 / 1024.0:0.00} MiB, drinks {script.Drinks}, knife rounds {script.KnifeRounds}, exceptions {exceptions}");
            }
            BenchRunner.Report("soak-wall", $"{wall.Elapsed.TotalSeconds:0} s of wall time for {minutes} min of game time");
            host.Runtime.Quit();
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    private static (int spawned, int free, int bubbles, int objects, int components, long heap) Figures(Runtime rt)
    {
        var pm = PoolManager.Instance;
        int spawned = pm?.poolDestroy?.SpawnedCount ?? 0, free = pm?.poolDestroy?.FreeCount ?? 0;
        int bubbles = pm?._poolObjects.Sum(p => p.lstObjectWasPool.Count) ?? 0;
        int objects = 0, components = 0;
        void Walk(Transform t)
        {
            objects++;
            components += t.gameObject.GetComponents<Component>().Length;
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var scene in new[] { rt.Scenes.ActiveScene, rt.Scenes.PersistentScene })
            foreach (var root in scene.GetRootGameObjects()) Walk(root.transform);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return (spawned, free, bubbles, objects, components, heap);
    }

    /// <summary>A player's rounds of the cocktail mode and of the knife mode, a frame at a time.</summary>
    private sealed class Player(HeadlessHost host, bool cocktail, bool knife)
    {
        private float _phaseStart, _nextThrow;
        private int _phase, _juice;
        private bool _knifeTurn = !cocktail;
        public int Drinks { get; private set; }
        public int KnifeRounds { get; private set; }
        public bool AtHome => _phase == 0 && Scene == Constant.Home_Scene && Since > 0.5f;

        private Runtime Rt => host.Runtime;
        private string Scene => Rt.Scenes.ActiveScene.name;
        private float Since => Rt.Clock.time - _phaseStart;

        public void Step()
        {
            host.Step();
            switch (_phase)
            {
                case 0 when Scene == Constant.Home_Scene && Since > 1f && _knifeTurn:
                    if (EventSystem.For(Rt).TapObject("ButtonBlendaria")) { _phase = 10; _phaseStart = Rt.Clock.time; _nextThrow = 0f; }
                    break;
                case 0 when Scene == Constant.Home_Scene && Since > 1f:
                    if (EventSystem.For(Rt).TapObject("ButtonCocktail")) Next();
                    break;
                case 10 when Scene == Constant.Fruit_Scene && Since > 1f:
                    // Throw a knife twice a second; a finished level (its panel up) or a long round goes home.
                    var events = EventSystem.For(Rt);
                    if (Rt.Input.pointerHeld) Rt.Input.ReleasePointer(new System.Numerics.Vector2(540, 700));
                    else if (Since > _nextThrow) { Rt.Input.PressPointer(new System.Numerics.Vector2(540, 700)); _nextThrow = Since + 0.5f; }
                    var level = Tiltini.Knife.Game.GameManager.Current?.State;
                    bool over = level is Tiltini.Knife.Game.KnifeLevel.Complete or Tiltini.Knife.Game.KnifeLevel.Failed;
                    if ((over || Since > 90f) && !Rt.Input.pointerHeld)
                    {
                        KnifeRounds++;
                        if (!events.TapObject("ButtonHome") || !events.TapObject("ButtonExitYes")) SceneLoader.LoadScene(Constant.Home_Scene);
                        _phase = 6;
                        _phaseStart = Rt.Clock.time;
                    }
                    break;
                case 1 when Scene == Constant.ChooseJuice_Scene && Since > 1f:
                    Rt.Input.scrollDelta -= 3f;
                    var juices = DataManager.Instance.GetAsset<Juice>()!;
                    JuiceContent? pick = null;
                    for (int n = 0; n < juices.GetCount() && pick is null; n++)
                    {
                        var j = juices.GetItem((_juice + n) % juices.GetCount())!;
                        if (j.type != JuiceType.native_Ad) pick = j;
                        _juice++;
                    }
                    GameManager.Instance.StartGame(pick!);
                    Next();
                    break;
                case 2 when Scene == Constant.GamePlay_Scene && Since > 1f:
                    var dropper = SceneEntity.FindObjectOfType<ToppingDropper>();
                    for (int i = 0; i < 6; i++) dropper?.DropRandom();
                    VirtualPhone.For(Rt).SetTarget(170f, 0f); // to the mouth
                    Next();
                    break;
                case 3 when Since > 25f:
                    VirtualPhone.For(Rt).SetTarget(0f, 0f);
                    VirtualPhone.For(Rt).Shake();
                    Next();
                    break;
                case 4 when Since > 5f:
                    Drinks++;
                    if (Back()) Next();
                    break;
                case 5 when Scene == Constant.ChooseJuice_Scene && Since > 1f:
                    if (Back()) Next();
                    break;
                case 6 when Scene == Constant.Home_Scene:
                    if (cocktail && knife) _knifeTurn = !_knifeTurn;
                    _phase = 0;
                    _phaseStart = Rt.Clock.time;
                    break;
            }
            // Adverts close by themselves headless; a round that stalls anyway starts again from home.
            if (Since > 120f) { SceneLoader.LoadScene(Constant.Home_Scene); _phase = 6; _phaseStart = Rt.Clock.time; }
        }

        /// <summary>Taps the back button; a prompt over it (the rating prompt) is closed first, as a player would.</summary>
        private bool Back()
        {
            var events = EventSystem.For(Rt);
            var prompt = Rt.Scenes.FindObject(static g => g.name == "RateUs" && g.activeInHierarchy);
            if (prompt is not null)
            {
                // Three stars bring the feedback box and the close button.
                var close = Child(prompt.transform, "ButtonClose");
                if (close is { transform.localScale.X: > 0.99f }) events.TapObject(close);
                else if (Child(prompt.transform, "Star3") is { } star) events.TapObject(star);
                return false;
            }
            return events.TapObject("ButtonBack");
        }

        private static GameObject? Child(Transform t, string name)
        {
            if (t.gameObject.name == name) return t.gameObject;
            for (int i = 0; i < t.childCount; i++)
                if (Child(t.GetChild(i), name) is { } found) return found;
            return null;
        }

        private void Next() { _phase++; _phaseStart = Rt.Clock.time; }
    }
}
