using Tiltini.Tests.Road;

namespace Tiltini.Tests.UI;

/// <summary>Play without a mouse: the focus reaches every control of a screen with the arrows, and pressing one does what a tap does.</summary>
public class FocusNavigationTests
{
    private static readonly string[] Directions = [FocusNavigation.Up, FocusNavigation.Down, FocusNavigation.Left, FocusNavigation.Right];

    private static void Press(RoadGame g, string key)
    {
        g.Runtime.Input.PressKey(key);
        g.Step();
    }

    /// <summary>Every control the arrows lead to from where the focus first shows, by name.</summary>
    private static SortedSet<string> ReachedByArrows(RoadGame g)
    {
        var nav = FocusNavigation.For(g.Runtime);
        Press(g, FocusNavigation.Down);
        Assert.NotNull(nav.focused);
        var seen = new Dictionary<string, Selectable>();
        var queue = new Queue<Selectable>();
        seen[nav.focused!.name] = nav.focused; queue.Enqueue(nav.focused);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var dir in Directions)
            {
                nav.Focus(from);
                Press(g, dir);
                if (nav.focused is { } to && seen.TryAdd(to.name, to)) queue.Enqueue(to);
            }
        }
        return new SortedSet<string>(seen.Keys, StringComparer.Ordinal);
    }

    /// <summary>Every control a tap could reach on the screen now, by name.</summary>
    private static SortedSet<string> Tappable(RoadGame g)
    {
        var es = EventSystem.For(g.Runtime);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in SceneEntity.FindObjectsOfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !s.interactable || !UIRaycaster.GroupsAllow(s.transform)) continue;
            var at = InputScript.CentreOf(s.gameObject);
            for (var t = es.Raycast(at)?.transform; t is not null; t = t.parent)
                if (t == s.transform) { names.Add(s.name); break; }
        }
        return names;
    }

    public static TheoryData<string, string[]> Screens => new()
    {
        { "Home", ["ButtonBlendaria", "ButtonCocktail", "ButtonMusic", "ButtonSettings"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_arrows_reach_every_control_a_tap_could_reach(string scene, string[] controls)
    {
        using var g = new RoadGame(scene);
        g.Step(2);
        Assert.Equal(controls, Tappable(g));
        Assert.Equal(controls, ReachedByArrows(g));
    }

    [Theory]
    [InlineData("Home", "ButtonCocktail")]
    [InlineData("Home", "ButtonBlendaria")]
    [InlineData("Home", "ButtonMusic")]
    [InlineData("Home", "ButtonSettings")]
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
    public void Enter_on_nothing_shown_shows_the_focus_and_the_pointer_hides_it()
    {
        using var g = new RoadGame("Home");
        g.Step(2);
        var nav = FocusNavigation.For(g.Runtime);
        Assert.Null(nav.focused);
        Press(g, FocusNavigation.Next);
        Assert.Equal("ButtonSettings", nav.focused?.name);
        Assert.NotNull(g.Find(FocusNavigation.FrameName)); // found only while shown
        g.Runtime.Input.PressPointer(new System.Numerics.Vector2(10, 10));
        g.Step();
        Assert.Null(nav.focused);
        Assert.Null(g.Find(FocusNavigation.FrameName));
    }
}
