/*
 * Checks how components are looked up in an object tree and how a template tree is copied, against
 * a live headless runtime that each test creates and disposes. Marker components carry ids, so a
 * lookup result shows which object it came from and in what order. The copy tests build a template
 * inside a template scope, instantiate it and compare the fields of the copy with those of the
 * template. Wake order is read from the trace that Probe components write to, so those tests
 * depend on when the runtime is stepped.
 */
namespace Tiltini.Tests.RuntimeTests;

public class LookupAndCopyTests
{
    private sealed class Marker : Component { public int id; }

    /// <summary>
    /// Leaf keeps its own active flag and is inactive only because Hidden above it is. That is how
    /// the lookups show that they judge activity by the whole chain of parents.
    /// </summary>
    private static GameObject Tree(out GameObject hidden, out GameObject leaf)
    {
        // Root (1) -> Hidden (2, inactive) -> Leaf (3); Root -> Visible (4)
        var root = new GameObject("Root");
        root.AddComponent<Marker>().id = 1;
        hidden = GameObject.Create("Hidden", root.transform);
        hidden.AddComponent<Marker>().id = 2;
        leaf = GameObject.Create("Leaf", hidden.transform);
        leaf.AddComponent<Marker>().id = 3;
        hidden.SetActive(false);
        GameObject.Create("Visible", root.transform).AddComponent<Marker>().id = 4;
        return root;
    }

    [Fact]
    public void Lookup_finds_the_first_of_a_type_and_skips_inactive_objects_unless_asked()
    {
        using var h = new Headless();
        var root = Tree(out var hidden, out var leaf);
        var visible = root.transform.Find("Visible")!.gameObject;
        // A second Marker on the same object separates the single lookup, which returns 4 as the
        // first added, from the plural one, which returns both.
        visible.AddComponent<Marker>().id = 5;

        Assert.Equal(4, visible.GetComponent<Marker>()!.id);
        Assert.Equal(2, visible.GetComponents<Marker>().Length);
        Assert.Null(visible.GetComponent<Probe>());
        Assert.Equal(1, root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(new[] { 1, 4, 5 }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        // The order is depth first with a parent before its children: Hidden (2) and its Leaf (3)
        // come before Hidden's sibling Visible (4, 5).
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.id));
        // The object the search starts from gets no exemption: Leaf carries a Marker, yet the
        // result is null because Leaf is inactive in the hierarchy.
        Assert.Null(leaf.GetComponentInChildren<Marker>());
        Assert.Empty(leaf.GetComponentsInChildren<Marker>());
        Assert.Equal(3, leaf.GetComponentInChildren<Marker>(includeInactive: true)!.id);
        // The upward search starts at the object itself and returns its Marker although the object
        // is inactive, unlike the downward search above.
        Assert.Equal(3, leaf.GetComponentInParent<Marker>()!.id);
        Assert.Equal(1, SceneEntity.FindObjectOfType<Marker>()!.id);
        Assert.Equal(3, SceneEntity.FindObjectsOfType<Marker>().Count);
        Assert.Same(visible, GameObject.Find("Visible"));
        Assert.Null(GameObject.Find("Leaf"));
    }

    [Fact]
    public void A_destroyed_component_is_no_longer_found()
    {
        using var h = new Headless();
        var go = new GameObject("G");
        var first = go.AddComponent<Marker>();
        go.AddComponent<Marker>().id = 9;
        SceneEntity.Destroy(first);
        // The lookup is checked only after a frame, by which time the destruction has taken
        // effect. The first Marker kept id 0, so reading 9 proves that the second one answered.
        h.Step();
        Assert.Equal(9, go.GetComponent<Marker>()!.id);
        Assert.Single(go.GetComponents<Marker>());
    }

    /// <summary>A component with every kind of field a copy has to treat.</summary>
    private sealed class Wired : Component
    {
        public int number;
        public string label = "";
        public Wired? partner;
        public Transform? anchor;
        public GameObject? outside;
        public List<Wired> friends = new();
        public Wired[] array = Array.Empty<Wired>();
        public List<int> values = new();
        /// <summary>
        /// Starts at -1 so that "never woken" differs from "woken before the fields were set",
        /// which would record 0.
        /// </summary>
        public int wokeWith = -1;
        public bool startedOnce;
        protected internal override void Awake() => wokeWith = number;
        protected internal override void Start() => startedOnce = true;
    }

    private static GameObject MakeTemplate(Platform.Core.Runtime rt, GameObject outside)
    {
        // Objects made while this scope is open become templates. The scope closes when the method
        // returns, so whatever the caller creates afterwards is live again.
        using var _ = rt.TemplateScope();
        var t = new GameObject("Template");
        var a = t.AddComponent<Wired>();
        var child = GameObject.Create("Child", t.transform, new System.Numerics.Vector3(1, 2, 0));
        var b = child.AddComponent<Wired>();
        // The wiring covers the cases a copy must tell apart: a reference to a child, a transform
        // inside the tree, an object outside it, a list that holds its own owner, an array, and a
        // list of plain values. The child points back at the parent, so the references form a
        // cycle.
        a.number = 7; a.label = "a"; a.partner = b; a.anchor = child.transform; a.outside = outside;
        a.friends.Add(b); a.friends.Add(a); a.array = new[] { b }; a.values.Add(3);
        b.partner = a; b.number = 8;
        return t;
    }

    [Fact]
    public void A_copy_rewires_references_into_itself_and_copies_lists()
    {
        using var h = new Headless();
        var outside = new GameObject("Outside");
        var template = MakeTemplate(h.Runtime, outside);
        var ta = template.GetComponent<Wired>()!;

        var copy = SceneEntity.Instantiate(template);
        var a = copy.GetComponent<Wired>()!;
        var b = copy.transform.Find("Child")!.gameObject.GetComponent<Wired>()!;

        Assert.Equal("Template", copy.name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), b.transform.localPosition);
        Assert.Equal((7, "a", 8), (a.number, a.label, b.number));
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Same(b.transform, a.anchor);
        Assert.Same(outside, a.outside); // outside the copied tree: shared
        // The list keeps its order, and its entries, including the one for the owner itself, now
        // point at the copied components.
        Assert.Equal(new[] { b, a }, a.friends);
        Assert.Same(b, a.array[0]);
        Assert.NotSame(ta.friends, a.friends);
        Assert.NotSame(ta.values, a.values);
        // Adding to the list of the copy must leave the template at { 3 }; a shared list would
        // show { 3, 4 } there and leak into later copies.
        a.values.Add(4);
        Assert.Equal(new[] { 3 }, ta.values);
    }

    [Fact]
    public void A_template_never_wakes_and_its_copies_wake_with_their_fields_set()
    {
        using var h = new Headless();
        var template = MakeTemplate(h.Runtime, new GameObject("Outside"));
        var ta = template.GetComponent<Wired>()!;

        var copy = SceneEntity.Instantiate(template).GetComponent<Wired>()!;
        // Two frames give Start time to run on the copy, and would give the template the same
        // chance if it took part in the life cycle.
        h.Step(2);
        // 7 is the number set on the template, so the copied fields were in place before Awake
        // ran.
        Assert.Equal(7, copy.wokeWith);
        Assert.True(copy.startedOnce);
        Assert.Equal(-1, ta.wokeWith);
        Assert.False(ta.startedOnce);
        Assert.True(template.IsTemplate);
        // Asking for inactive objects does not bring templates in; they stay outside scene
        // searches altogether.
        Assert.DoesNotContain(ta, SceneEntity.FindObjectsOfType<Wired>(includeInactive: true));
    }

    /// <summary>
    /// Makes its copy from Awake, so the template field has to be assigned before the component
    /// wakes.
    /// </summary>
    private sealed class Spawner : Component
    {
        public GameObject? template;
        public GameObject? made;
        protected internal override void Awake() => made = Instantiate(template!);
    }

    [Fact]
    public void An_awake_that_makes_a_copy_wakes_the_copy_there_and_the_rest_of_the_scene_after()
    {
        using var h = new Headless();
        GameObject template;
        using (h.Runtime.TemplateScope())
        {
            template = new GameObject("Bullet");
            template.AddComponent<Probe>();
        }
        // The template field is set after AddComponent, which works because waking waits until the
        // build callback has finished. If AddComponent woke the Spawner at once, its Awake would
        // find no template.
        h.Load("S", _ =>
        {
            new GameObject("Spawner").AddComponent<Spawner>().template = template;
            new GameObject("After").AddComponent<Probe>();
        });
        // The copy wakes inside the spawner's wake, as any copy does; the next object after it.
        Assert.Equal(new[] { "Bullet.Awake", "Bullet.OnEnable", "After.Awake", "After.OnEnable" }, h.Trace);
        // Start belongs to the frame, not to the load, which is why the trace above holds no Start
        // entry.
        h.Step();
        Assert.Contains("After.Start", h.Trace);
    }

    [Fact]
    public void A_copy_under_an_inactive_parent_sleeps_until_the_parent_is_activated()
    {
        using var h = new Headless();
        GameObject template;
        using (h.Runtime.TemplateScope())
        {
            template = new GameObject("Item");
            template.AddComponent<Probe>();
        }
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        // The copy is itself active but its parent is not, so it receives no hook, while its
        // placement is applied at once.
        var copy = SceneEntity.Instantiate(template, new System.Numerics.Vector3(4, 5, 0), System.Numerics.Quaternion.Identity, shelf.transform);
        h.Step();
        Assert.Empty(h.Trace);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 0), copy.transform.position);

        shelf.SetActive(true);
        h.Step();
        // FixedUpdate entries are filtered out, so the check does not depend on where fixed steps
        // fall among the first four hooks.
        Assert.Equal(new[] { "Item.Awake", "Item.OnEnable", "Item.Start", "Item.Update" }, h.Trace.Where(e => !e.EndsWith("FixedUpdate")).Take(4));
    }
}
