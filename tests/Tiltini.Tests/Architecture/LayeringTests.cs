using System.Text;

namespace Tiltini.Tests.Architecture;

/// <summary>
/// The game's folders (core, data, services, drink, cocktail, knife, scenes) depend on each other one way,
/// and game code reaches the window only through the platform seam; one level deeper, the sub-folders of a
/// folder (and the folder's own files) do not use each other both ways. Read from the compiled assemblies;
/// namespaces follow folders (the build checks that).
/// Constants are copied into their users by the compiler, so naming one leaves no trace here.
/// </summary>
public class LayeringTests
{
    private static readonly string GameAssembly = typeof(GameLauncher).Assembly.Location;
    private static readonly string PlatformAssembly = typeof(Platform.Core.Runtime).Assembly.Location;

    /// <summary>Assemblies of the window host; only the start-up composition may name them.</summary>
    private static readonly string[] HostAssemblies = ["Raylib-cs", "Tiltini.Platform.Raylib", "FlashCap", "FlashCap.Core"];

    [Fact]
    public void Game_folders_depend_on_each_other_one_way()
    {
        var uses = AssemblyDependencies.Read(GameAssembly);
        // The reader must see the uses that are known to exist, or a clean result would mean nothing.
        Assert.Contains(uses, u => Folder(u.User) == "cocktail" && Folder(u.Used) == "drink");
        Assert.Contains(uses, u => Folder(u.User) == "data" && Folder(u.Used) == "core");
        var cycles = FolderCycles(uses);
        Assert.True(cycles is null, cycles);
    }

    [Fact]
    public void Shared_folders_name_no_mode()
    {
        // What every mode builds on; the modes (cocktail with its drink, knife) plug in through GameMode.
        string[] shared = ["core", "data", "services", "scenes"];
        var named = AssemblyDependencies.Read(GameAssembly)
            .Where(u => shared.Contains(Folder(u.User)) && Folder(u.Used) is { } f && f != "(root)" && !shared.Contains(f))
            .Select(u => $"{u.Where} uses {u.Used}{In(u)}").Distinct().ToList();
        Assert.True(named.Count == 0, "Shared folders (" + string.Join(", ", shared) + ") name a mode:\n" + string.Join("\n", named));
    }

    [Fact]
    public void Game_and_runtime_name_no_host_type()
    {
        var problems = new StringBuilder();
        foreach (var path in new[] { GameAssembly, PlatformAssembly })
            problems.Append(HostUses(AssemblyDependencies.Read(path)));
        Assert.True(problems.Length == 0, problems.ToString());
    }

    [Fact]
    public void A_planted_cycle_and_a_planted_host_use_are_reported_with_where_they_are()
    {
        var uses = new List<TypeUse>
        {
            new("Tiltini.Core.Master", "Tiltini.Core.Master.Boot", "Tiltini.Data", "DataManager", null),
            new("Tiltini.Data.DataUser", "Tiltini.Data.DataUser.NewData", "Tiltini.Core", "Master", null),
            new("Tiltini.Scenes.HomeScene", "Tiltini.Scenes.HomeScene.Build", "Tiltini.Core", "Master", null),
            new("Tiltini.Scenes.HomeScene", "Tiltini.Scenes.HomeScene.Build", "Raylib_cs", "Raylib", "Raylib-cs"),
        };
        var cycles = FolderCycles(uses);
        Assert.NotNull(cycles);
        Assert.Contains("core -> data -> core", cycles);
        Assert.Contains("Tiltini.Core.Master.Boot uses Tiltini.Data.DataManager", cycles);
        Assert.DoesNotContain("scenes", cycles);
        Assert.Contains("Tiltini.Scenes.HomeScene.Build names the host type Raylib_cs.Raylib (Raylib-cs)", HostUses(uses));
    }


    /// <summary>
    /// Pairs of sub-folders of one folder that still use each other both ways, each to be cut: the list may
    /// only shrink. A pair not on it fails the test, and so does a pair on it that is gone (take it off).
    /// </summary>
    private static readonly string[] KnownTwoWayPairs = [];

    [Fact]
    public void Sub_folders_of_a_folder_do_not_use_each_other_both_ways()
    {
        var pairs = TwoWayPairs(AssemblyDependencies.Read(GameAssembly));
        var report = new StringBuilder();
        foreach (var (pair, why) in pairs)
            if (!KnownTwoWayPairs.Contains(pair)) report.Append("Sub-folders use each other both ways: ").AppendLine(pair).Append(why);
        foreach (var known in KnownTwoWayPairs)
            if (!pairs.ContainsKey(known)) report.Append("No longer two-way (take it off the list of known pairs): ").AppendLine(known);
        Assert.True(report.Length == 0, report.ToString());
    }

    [Fact]
    public void A_planted_two_way_pair_of_sub_folders_is_reported_with_a_use_each_way()
    {
        var uses = new List<TypeUse>
        {
            new("Tiltini.Knife.Shop.ShopView", "Tiltini.Knife.Shop.ShopView.Buy", "Tiltini.Knife.Game", "GameManager", null, "knife/shop/ShopView.cs"),
            new("Tiltini.Knife.Game.GameManager", "Tiltini.Knife.Game.GameManager.Win", "Tiltini.Knife.Shop", "ShopView", null),
            new("Tiltini.Knife.Game.GameManager", "Tiltini.Knife.Game.GameManager.Win", "Tiltini.Knife", "Modules", null),
            new("Tiltini.Cocktail.Panels.GlassUI", "Tiltini.Cocktail.Panels.GlassUI.Start", "Tiltini.Knife.Game", "GameManager", null),
        };
        var pairs = TwoWayPairs(uses);
        Assert.Equal(["knife/game <-> knife/shop"], pairs.Keys);
        Assert.Contains("knife/shop -> knife/game: Tiltini.Knife.Shop.ShopView.Buy uses Tiltini.Knife.Game.GameManager in knife/shop/ShopView.cs", pairs["knife/game <-> knife/shop"]);
        Assert.Contains("knife/game -> knife/shop: Tiltini.Knife.Game.GameManager.Win uses Tiltini.Knife.Shop.ShopView", pairs["knife/game <-> knife/shop"]);
    }

    /// <summary>
    /// The modes' own classes (KnifeMode, CocktailMode): each is its unit's entry, which registers the unit's
    /// scenes and builds its managers, so it names the sub-folders by design and is left out of the pairs.
    /// </summary>
    private static readonly HashSet<string> ModeClasses = typeof(GameLauncher).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(Tiltini.Core.GameMode))).Select(t => t.FullName!).ToHashSet(StringComparer.Ordinal);

    /// <summary>The folder, one level deeper than <see cref="Folder"/>: "knife/game" for a type of src/Tiltini/knife/game, "knife" for one of knife itself.</summary>
    private static string? SubFolder(string typeName)
    {
        if (Folder(typeName) is not { } top || top == "(root)" || ModeClasses.Contains(typeName.Split('+')[0])) return null;
        var parts = typeName.Split('+')[0].Split('.');
        return parts.Length >= 4 ? top + "/" + parts[2].ToLowerInvariant() : top;
    }

    /// <summary>Each pair of sub-folders of one folder that use each other both ways ("a <-> b"), with one use each way.</summary>
    private static SortedDictionary<string, string> TwoWayPairs(List<TypeUse> uses)
    {
        var edges = new Dictionary<(string from, string to), TypeUse>();
        foreach (var u in uses)
        {
            if (SubFolder(u.User) is not { } from || SubFolder(u.Used) is not { } to || from == to) continue;
            if (from.Split('/')[0] != to.Split('/')[0]) continue;
            edges.TryAdd((from, to), u);
        }
        var pairs = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var ((from, to), u) in edges)
        {
            if (string.CompareOrdinal(from, to) > 0 || !edges.TryGetValue((to, from), out var back)) continue;
            pairs[from + " <-> " + to] = $"  {from} -> {to}: {u.Where} uses {u.Used}{In(u)}\n  {to} -> {from}: {back.Where} uses {back.Used}{In(back)}\n";
        }
        return pairs;
    }

    /// <summary>The folder under src/Tiltini that a type lives in, from its namespace; "(root)" for the start-up files.</summary>
    private static string? Folder(string typeName)
    {
        if (!typeName.StartsWith("Tiltini", StringComparison.Ordinal)) return null;
        var parts = typeName.Split('.');
        if (parts[0] != "Tiltini") return null;
        if (parts.Length == 2) return "(root)";
        return parts[1] == "Platform" ? null : parts[1].ToLowerInvariant();
    }

    /// <summary>Null when the folders form no cycle; else each cycle with one use per step that makes it.</summary>
    private static string? FolderCycles(List<TypeUse> uses)
    {
        var edges = new SortedDictionary<string, SortedDictionary<string, TypeUse>>(StringComparer.Ordinal);
        foreach (var u in uses)
        {
            if (Folder(u.User) is not { } from || Folder(u.Used) is not { } to || from == to) continue;
            if (!edges.TryGetValue(from, out var outs)) edges[from] = outs = new(StringComparer.Ordinal);
            outs.TryAdd(to, u);
        }

        var report = new StringBuilder();
        foreach (var component in StronglyConnected(edges))
        {
            var path = CyclePath(component, edges);
            report.Append("Folder cycle: ").AppendJoin(" -> ", path).AppendLine();
            // Every use inside the group, so that whichever way is meant to go can be seen and cut.
            foreach (var from in component)
                foreach (var (to, u) in edges.TryGetValue(from, out var outs) ? outs : [])
                    if (component.Contains(to))
                        report.Append("  ").Append(from).Append(" -> ").Append(to).Append(": ").Append(u.Where).Append(" uses ").Append(u.Used).AppendLine(In(u));
        }
        return report.Length == 0 ? null : report.ToString();
    }

    private static string In(TypeUse u) => u.File is null ? "" : " in " + u.File;

    private static string HostUses(List<TypeUse> uses)
    {
        var report = new StringBuilder();
        foreach (var u in uses.DistinctBy(u => (u.Where, u.Used)))
        {
            if (u.UsedAssembly is { } a && HostAssemblies.Contains(a) || u.UsedNamespace.StartsWith("Raylib_cs", StringComparison.Ordinal))
                report.Append(u.Where).Append(" names the host type ").Append(u.Used).Append(" (").Append(u.UsedAssembly).Append(')').AppendLine(In(u));
        }
        return report.ToString();
    }

    /// <summary>The groups of two or more folders that reach each other (Tarjan's algorithm).</summary>
    private static List<List<string>> StronglyConnected(SortedDictionary<string, SortedDictionary<string, TypeUse>> edges)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var result = new List<List<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            if (edges.TryGetValue(v, out var outs))
                foreach (var w in outs.Keys)
                {
                    if (!index.TryGetValue(w, out int iw)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                    else if (stack.Contains(w)) low[v] = Math.Min(low[v], iw);
                }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); group.Add(x); } while (x != v);
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); result.Add(group); }
        }
        foreach (var v in edges.Keys) if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>A shortest way round from the group's first folder back to itself, inside the group.</summary>
    private static List<string> CyclePath(List<string> group, SortedDictionary<string, SortedDictionary<string, TypeUse>> edges)
    {
        var start = group[0];
        var previous = new Dictionary<string, string>();
        var queue = new Queue<string>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            foreach (var w in edges.TryGetValue(v, out var outs) ? outs.Keys : Enumerable.Empty<string>())
            {
                if (!group.Contains(w)) continue;
                if (w == start)
                {
                    var path = new List<string> { start };
                    for (var at = v; at != start; at = previous[at]) path.Insert(1, at);
                    path.Add(start);
                    return path;
                }
                if (previous.TryAdd(w, v)) queue.Enqueue(w);
            }
        }
        return [start];
    }
}
