/*
 * Checks world and local placement of transforms, their order and lookup by path, and how pause
 * and quit events reach components. Expected positions are worked out by hand from small trees
 * with simple scales and quarter turns. The event test uses a preference store that counts its
 * flushes, so that it can see what quitting does to storage.
 */
using System.Numerics;
using Tiltini.Platform.Storage;

namespace Tiltini.Tests.RuntimeTests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, with a tolerance of 0.0001, because rotations in floating point do not
    /// give exact coordinates.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_goes_through_the_parents_position_rotation_and_scale()
    {
        using var h = new Headless();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 1);
        var child = GameObject.Create("C", parent, new Vector3(1, 0, 0)).transform;

        Near(new Vector3(10, 2, 0), child.position); // (1,0) scaled to (2,0), turned a quarter to (0,2)
        Near(new Vector3(0, 1, 0), parent.right);
        Near(new Vector3(-1, 0, 0), child.up);
        Assert.Equal(new Vector3(2, 2, 1), child.lossyScale);

        // Setting the world position solves for the local one: the offset (0,-4) turned back a
        // quarter is (-4,0), and divided by the scale 2 it is (-2,0).
        child.position = new Vector3(10, -4, 0);
        Near(new Vector3(-2, 0, 0), child.localPosition);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool worldStays)
    {
        using var h = new Headless();
        var a = new GameObject("A").transform;
        a.position = new Vector3(3, 4, 0);
        a.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("B").transform;
        b.localPosition = new Vector3(1, 1, 0);

        // Keeping the world placement changes the local values: scale 1 under a parent of scale 2
        // becomes 0.5. Keeping the local one moves the object to (3 + 2*1, 4 + 2*1) = (5,6).
        b.SetParent(a, worldStays);
        if (worldStays)
        {
            Near(new Vector3(1, 1, 0), b.position);
            Near(new Vector3(0.5f, 0.5f, 0.5f), b.localScale);
        }
        else
        {
            Near(new Vector3(5, 6, 0), b.position);
            Near(Vector3.One, b.localScale);
        }
        Assert.Same(a, b.parent);
        Assert.Same(a, b.root);
        Assert.DoesNotContain(b.gameObject, SceneLoader.GetActiveScene().GetRootGameObjects());
        // A is already the parent of B, so this would close a loop in the tree and is refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void The_kept_world_placement_follows_every_change_above_it()
    {
        // World placements are kept between reads: each change here must reach the grandchild read before it.
        using var h = new Headless();
        var top = new GameObject("Top").transform;
        var mid = GameObject.Create("Mid", top, new Vector3(1, 0, 0)).transform;
        var leaf = GameObject.Create("Leaf", mid, new Vector3(0, 1, 0)).transform;
        // This read matters: it makes the leaf hold a world placement, which the changes below
        // then have to invalidate.
        Near(new Vector3(1, 1, 0), leaf.position);

        top.position = new Vector3(5, 0, 0);
        Near(new Vector3(6, 1, 0), leaf.position);
        top.localEulerAngles = new Vector3(0, 0, 90);
        // With Top at (5,0) and a quarter turn, Mid's offset (1,0) becomes (0,1) and Leaf's (0,1)
        // becomes (-1,0): (5,1) and then (4,1).
        Near(new Vector3(4, 1, 0), leaf.position);
        Assert.Equal(90f, leaf.eulerAngles.Z, 3);
        mid.localScale = new Vector3(3, 3, 1);
        // Mid's scale stretches Leaf's offset from 1 to 3, giving (5 - 3, 1).
        Near(new Vector3(2, 1, 0), leaf.position);
        Assert.Equal(new Vector3(3, 3, 1), leaf.lossyScale);

        var other = new GameObject("Other").transform;
        other.position = new Vector3(-10, 0, 0);
        // The local offset (0,1) is kept and now counts from Other, and the scale of 3 inherited
        // from Mid is gone.
        leaf.SetParent(other, worldPositionStays: false);
        Near(new Vector3(-10, 1, 0), leaf.position);
        Assert.Equal(Vector3.One, leaf.lossyScale);

        // A UI child's place follows its parent's size, which moves no transform above it.
        var canvas = UIFactory.Canvas();
        var panel = UIFactory.Rect(canvas.transform, "Panel", Vector2.Zero, new Vector2(200, 200));
        var corner = UIFactory.Rect(panel, "Corner", Vector2.Zero, new Vector2(10, 10), anchor: new Vector2(1f, 1f));
        var before = corner.position;
        // The corner is anchored to the panel's top right. Widening the panel by 200 moves that
        // edge by half as much, 100 units, which the canvas scale converts to world units.
        panel.sizeDelta = new Vector2(400, 200);
        Near(before + new Vector3(100 * canvas.transform.lossyScale.X, 0, 0), corner.position);
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        using var h = new Headless();
        var root = new GameObject("Root").transform;
        var a = GameObject.Create("A", root).transform;
        var b = GameObject.Create("B", root).transform;
        GameObject.Create("Deep", b);
        Assert.Same(b.GetChild(0), root.Find("B/Deep"));
        // A path is followed step by step through direct children, so Deep is not found below A
        // although it exists under B.
        Assert.Null(root.Find("A/Deep"));
        b.SetAsFirstSibling();
        Assert.Equal(new[] { b, a }, root.children);
        Assert.Equal(1, a.GetSiblingIndex());
    }
}

public class ApplicationEventTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        protected internal override void OnApplicationPause(bool paused) => heard.Add(paused ? "pause" : "resume");
        /// <summary>
        /// Writes a preference from the quit hook itself, so the test can see that a value saved
        /// this late still lands in the store.
        /// </summary>
        protected internal override void OnApplicationQuit() { heard.Add("quit"); Prefs.SetInt("quit", 1); }
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_objects_and_quit_flushes_the_store()
    {
        var store = new CountingStore();
        using var host = new HeadlessHost(store, seed: 1);
        var on = new GameObject("On").AddComponent<Listener>();
        var off = new GameObject("Off").AddComponent<Listener>();
        off.gameObject.SetActive(false);
        host.Step();

        host.Runtime.SetPaused(true);
        // Only a change of state is reported, so "pause" appears once in the list.
        host.Runtime.SetPaused(true); // no second report
        host.Runtime.SetPaused(false);
        host.Quit();
        // A second quit neither calls the hook again nor flushes again. Both counts are read
        // before the host is disposed at the end of the test.
        host.Quit();
        Assert.Equal(new[] { "pause", "resume", "quit" }, on.heard);
        Assert.Empty(off.heard);
        Assert.Equal(1, store.flushes);
        Assert.Equal(1, store.GetInt("quit"));
    }

    /// <summary>
    /// Passes reads and writes to a store in memory and only counts flushes, so values can be read
    /// back whether or not a flush has happened.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public int flushes;
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Flush() => flushes++;
        public IReadOnlyList<KeyValuePair<string, object>> Snapshot() => _inner.Snapshot();
        public void Dispose() { }
    }
}
