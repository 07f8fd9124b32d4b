using System.Reflection;
using Tiltini.Knife;

namespace Tiltini.Tests.Knife;

/// <summary>The mode's state: one per game, handed by the scene builder to every part that uses it, kept across visits.</summary>
public class KnifeStateTests
{
    /// <summary>Every component of the scene and of its templates with a field for the mode's state, and what the field holds.</summary>
    private static List<(string where, object? state)> Handed(KnifeFixture k)
    {
        var found = new List<(string, object?)>();
        var seen = new HashSet<GameObject>();
        void Walk(GameObject go, string path)
        {
            if (!seen.Add(go)) return;
            foreach (var c in go.GetComponents<Component>())
                foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (f.FieldType == typeof(KnifeState)) found.Add(($"{path}/{go.name} {c.GetType().Name}", f.GetValue(c)));
            for (int i = 0; i < go.transform.childCount; i++) Walk(go.transform.GetChild(i).gameObject, path + "/" + go.name);
        }
        foreach (var go in k.Rt.Scenes.ActiveScene.GetRootGameObjects()) Walk(go, "");
        var gm = k.Gm;
        foreach (var t in gm.listFriuts.Concat(gm.listBooms).Concat(gm.FruitStorageRotate).Concat(gm.FruitStorageToss).Append(gm.knifeTemplate!))
            Walk(t, "(template)");
        return found;
    }

    [Fact]
    public void Every_part_built_with_the_scene_holds_the_one_state_of_the_game()
    {
        using var k = new KnifeFixture();
        var handed = Handed(k);
        // The reader must see the parts known to use the state, templates included, or a clean result would mean nothing.
        Assert.Contains(handed, h => h.where.Contains("GameManager", StringComparison.Ordinal));
        Assert.Contains(handed, h => h.where.StartsWith("(template)", StringComparison.Ordinal) && h.where.Contains("RandomFruits", StringComparison.Ordinal));
        Assert.Contains(handed, h => h.where.Contains("LeadBoard", StringComparison.Ordinal));
        var missed = handed.Where(h => !ReferenceEquals(h.state, Modules.State)).Select(h => h.where).ToList();
        Assert.True(missed.Count == 0, "Built without the game's state:\n" + string.Join("\n", missed));
    }

    [Fact]
    public void A_second_visit_is_handed_the_same_state_and_a_second_game_its_own()
    {
        using var k = new KnifeFixture();
        var first = k.Gm.knifeState;
        first.countTimeAdAllow = 3;
        SceneLoader.LoadScene("Home");
        k.Run(0.5f);
        SceneLoader.LoadScene("FruiterScene");
        k.Run(0.5f);
        Assert.Same(first, k.Gm.knifeState);
        Assert.Equal(3, k.Gm.knifeState.countTimeAdAllow);
        // The copied rules point at the new scene's objects, not the old one's.
        Assert.Same(k.Gm.boxFailed, first.boxFailed);

        using var other = new KnifeFixture();
        Assert.NotSame(first, other.Gm.knifeState);
        Assert.Equal(0, other.Gm.knifeState.countTimeAdAllow);
    }
}
