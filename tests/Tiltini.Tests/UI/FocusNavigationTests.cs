using Tiltini.Tests.Road;

namespace Tiltini.Tests.UI;

/// <summary>Play without a mouse: the focus reaches every control of a screen with the arrows, and pressing one does what a tap does.</summary>
public partial class FocusNavigationTests
{
    private static readonly string[] Directions = [FocusNavigation.Up, FocusNavigation.Down, FocusNavigation.Left, FocusNavigation.Right];

    /// <summary>A game on the headless host as these tests drive it: its runtime and a frame step.</summary>
    private readonly record struct Play(Runtime Runtime, Action Step);

    private static Play Of(RoadGame g) => new(g.Runtime, () => g.Step());
    private static Play Of(Knife.KnifeFixture k) => new(k.Rt, () => k.Step());

    private static void Press(Play g, string key)
    {
        g.Runtime.Input.PressKey(key);
        g.Step();
    }

    /// <summary>A control by its path, with the place among same-named siblings (the cells of a list).</summary>
    private static string Key(Selectable s)
    {
        var parts = new List<string>();
        for (var t = s.transform; t is not null; t = t.parent)
        {
            var same = t.parent?.children.Where(c => c.gameObject.name == t.gameObject.name).ToList();
            parts.Insert(0, same is { Count: > 1 } ? $"{t.gameObject.name}#{same.IndexOf(t)}" : t.gameObject.name);
        }
        return string.Join("/", parts);
    }

    /// <summary>
    /// Every control the focus gets to from where it first shows: with the arrows (each way from each
    /// control found), or with Tab round the screen where the arrows tilt the phone.
    /// </summary>
    private static SortedSet<string> Reached(Play g, bool byTab)
    {
        var nav = FocusNavigation.For(g.Runtime);
        Press(g, byTab ? FocusNavigation.Next : FocusNavigation.Down);
        Assert.NotNull(nav.focused);
        var seen = new Dictionary<string, Selectable> { [Key(nav.focused!)] = nav.focused! };
        if (byTab)
        {
            for (int i = 0; i < 200; i++)
            {
                Press(g, FocusNavigation.Next);
                if (!seen.TryAdd(Key(nav.focused!), nav.focused!)) break;
            }
            return new SortedSet<string>(seen.Keys, StringComparer.Ordinal);
        }
        var queue = new Queue<Selectable>(seen.Values);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var dir in Directions)
            {
                nav.Focus(from);
                Press(g, dir);
                if (nav.focused is { } to && seen.TryAdd(Key(to), to)) queue.Enqueue(to);
            }
        }
        return new SortedSet<string>(seen.Keys, StringComparer.Ordinal);
    }

    /// <summary>
    /// Every control a tap could reach on the screen now, or once its list is scrolled to it: live,
    /// interactable, in groups that take touches, and on top at its middle (a cell of a list counts).
    /// </summary>
    private static SortedSet<string> Tappable(Play g)
    {
        var es = EventSystem.For(g.Runtime);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in SceneEntity.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.interactable || !UIRaycaster.GroupsAllow(s.transform)) continue;
            // A cell of a list counts while the list is on top (scrolled to it, it is); a popup over the list covers it.
            var (owner, at) = s.GetComponentInParent<ScrollRect>() is { viewport: { } view } scroll
                ? (scroll.transform, InputScript.CentreOf(view.gameObject))
                : (s.transform, InputScript.CentreOf(s.gameObject));
            for (var t = es.Raycast(at)?.transform; t is not null; t = t.parent)
                if (t == owner) { keys.Add(Key(s)); break; }
        }
        return keys;
    }

    /// <summary>Each screen, how it is opened, whether Tab walks it (the arrows tilt there), and controls it must have.</summary>
    public static TheoryData<string, string?, bool, string[]> Screens => new()
    {
        { "Home", null, false, ["ButtonBlendaria", "ButtonCocktail", "ButtonMusic", "ButtonSettings"] },
        { "Home", "ButtonSettings", false, ["SwitchMusic", "SwitchSound", "SwitchReducedMotion", "SwitchBombShapes"] },
        { "ChooseJuice", null, false, ["ButtonBack", "JuiceCell"] },
        { "GamePlay_New", null, true, ["ButtonBack", "ButtonCamera", "ButtonControls", "ButtonPhoto", "ButtonBackground", "ButtonGlass", "ButtonDecor", "ButtonTopping"] },
        { "FruiterScene", null, false, ["ButtonKnifeShop", "ButtonCoinShop", "ButtonHome", "ButtonSettings", "ButtonBoost"] },
        { "FruiterScene", "ButtonKnifeShop", false, ["BackBTN", "0", "11"] },
        { "LegacyTilt", null, true, [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_focus_reaches_every_control_a_tap_could_reach(string scene, string? open, bool byTab, string[] named)
    {
        using var g = new RoadGame(scene);
        g.Step(2);
        g.Run(1f);
        if (open is not null) { g.Tap(open); g.Run(1f); }
        var tappable = Tappable(Of(g));
        foreach (var name in named) Assert.Contains(tappable, k => k.Split('/')[^1].Split('#')[0] == name);
        Assert.Equal(tappable, Reached(Of(g), byTab));
    }

    [Theory]
    [InlineData("Home", "ButtonCocktail")]
    [InlineData("Home", "ButtonBlendaria")]
    [InlineData("Home", "ButtonMusic")]
    [InlineData("Home", "ButtonSettings")]
    [InlineData("ChooseJuice", "JuiceCell")]
    [InlineData("ChooseJuice", "ButtonBack")]
    [InlineData("FruiterScene", "ButtonKnifeShop")]
    [InlineData("GamePlay_New", "ButtonGlass")]
    public void Pressing_the_focused_control_does_what_a_tap_on_it_does(string scene, string control)
    {
        string End(bool byKeys)
        {
            using var g = new RoadGame(scene);
            g.Step(2);
            var nav = FocusNavigation.For(g.Runtime);
            var target = g.Find(control)!.GetComponent<Selectable>()!;
            if (byKeys)
            {
                nav.Focus(target);
                g.Runtime.Input.PressKey(FocusNavigation.Submit);
            }
            else g.Tap(control);
            g.Run(3f);
            // What the press did: the scene, the record, and which objects are on show (the focus frame,
            // which a tap never makes, aside); a key press comes a frame later than a tap between frames.
            return g.SceneName + " " + Fingerprint.OfRecord(g.Prefs) + "\n" + string.Join("\n", Shown(g.Runtime));
        }
        Assert.Equal(End(byKeys: false), End(byKeys: true));
    }

    private static List<string> Shown(Runtime rt)
    {
        var names = new List<string>();
        void Walk(GameObject go, string path)
        {
            if (!go.activeSelf || go.name == "FocusCanvas") return;
            path += "/" + go.name;
            names.Add(path);
            foreach (var c in go.transform.children) Walk(c.gameObject, path);
        }
        foreach (var r in rt.Scenes.ActiveScene.GetRootGameObjects()) Walk(r, "");
        foreach (var r in rt.Scenes.PersistentScene.GetRootGameObjects()) Walk(r, "");
        return names;
    }

    [Fact]
    public void In_Blendaria_A_starts_the_level_and_throws_the_knife_unless_a_control_has_the_focus()
    {
        using var k = new Knife.KnifeFixture();
        k.Run(1f);
        void Submit() { k.Rt.Input.PressKey(FocusNavigation.Submit); k.Step(); }
        Submit();
        k.Run(0.3f);
        Assert.Equal(Tiltini.Knife.Game.KnifeLevel.Playing, k.Gm.State);
        Assert.Null(FocusNavigation.For(k.Rt).focused);
        Submit();
        k.Run(1.6f);
        Assert.Equal(1, k.Audio.Count("knife_throw"));
        // With the focus on a control, A presses that control and throws nothing.
        k.Rt.Input.PressKey(FocusNavigation.Down);
        k.Step();
        Assert.NotNull(FocusNavigation.For(k.Rt).focused);
        Submit();
        k.Run(1.6f);
        Assert.Equal(1, k.Audio.Count("knife_throw"));
    }

    [Fact]
    public void Enter_on_nothing_shown_shows_the_focus_and_the_pointer_hides_it()
    {
        using var g = new RoadGame("Home");
        g.Step(2);
        var nav = FocusNavigation.For(g.Runtime);
        Assert.Null(nav.focused);
        Press(Of(g), FocusNavigation.Next);
        Assert.Equal("ButtonSettings", nav.focused?.name);
        Assert.NotNull(g.Find(FocusNavigation.FrameName)); // found only while shown
        g.Runtime.Input.PressPointer(new System.Numerics.Vector2(10, 10));
        g.Step();
        Assert.Null(nav.focused);
        Assert.Null(g.Find(FocusNavigation.FrameName));
    }

    [Fact]
    public void In_the_drink_A_with_no_focus_presses_nothing_so_it_can_shake_and_with_the_focus_it_only_presses()
    {
        using var g = new RoadGame("GamePlay_New");
        g.Step(2);
        g.Run(1f);
        var nav = FocusNavigation.For(g.Runtime);
        // What is on show, bar the bubbles that come and go in the glass.
        string Panels() => g.SceneName + "\n" + string.Join("\n", Shown(g.Runtime).Where(p => !p.Contains("/Bubble", StringComparison.Ordinal)));
        var before = Panels();
        Assert.True(ArrowsTilt.SubmitFree(g.Runtime));
        Press(Of(g), FocusNavigation.Submit);
        g.Run(1f);
        Assert.Null(nav.focused);
        Assert.Equal(before, Panels());

        Press(Of(g), FocusNavigation.Next);
        Assert.NotNull(nav.focused);
        Assert.False(ArrowsTilt.SubmitFree(g.Runtime));
        // Home is a scene without the tilt: A there always presses.
        using var home = new RoadGame("Home");
        home.Step(2);
        Assert.False(ArrowsTilt.SubmitFree(home.Runtime));
    }

    [Theory]
    [InlineData("GamePlay_New")]
    [InlineData("LegacyTilt")]
    public void Where_the_arrows_tilt_the_phone_they_move_no_focus(string scene)
    {
        using var g = new RoadGame(scene);
        g.Step(2);
        g.Run(1f);
        foreach (var dir in Directions) Press(Of(g), dir);
        Assert.Null(FocusNavigation.For(g.Runtime).focused);
    }
}
