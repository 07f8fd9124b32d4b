using System.Text.Json;
using System.Text.Json.Serialization;
using Tiltini.Core;

namespace Tiltini.Data;

/// <summary>
/// The catalogue types, read by code generated at build time: no type metadata is built by reflection
/// when the game starts.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Juice))]
[JsonSerializable(typeof(Background))]
[JsonSerializable(typeof(Glass))]
[JsonSerializable(typeof(Topping))]
[JsonSerializable(typeof(Decorate))]
[JsonSerializable(typeof(DataLock))]
internal sealed partial class CatalogueJson : JsonSerializerContext;

/// <summary>Reads the catalogue assets from the data files under assets/data.</summary>
public static class ContentLoader
{
    // Loaded once per running game and folder: the entries carry the game's own object templates.
    private static readonly PerRuntime<(string dir, List<GameAsset> list)?> Cached = new();
    // A read started at start-up on a worker, handed to the first game that asks for that folder.
    private static Task<(string dir, List<GameAsset> list)>? _preloaded;

    /// <summary>The six catalogue assets, loaded once per folder; they never change while the game runs.</summary>
    public static List<GameAsset> LoadCatalogues(string? assetsDir = null)
    {
        assetsDir ??= AssetPaths.Root;
        if (Cached.Value is { } hit && hit.dir == assetsDir) return new List<GameAsset>(hit.list);
        List<GameAsset>? list = null;
        if (Interlocked.Exchange(ref _preloaded, null) is { } pre)
        {
            // Its errors are the same as a read now would give, so they are thrown here.
            var (dir, read) = pre.GetAwaiter().GetResult();
            if (dir == assetsDir) list = read;
        }
        list ??= ReadAll(assetsDir);
        Cached.Value = (assetsDir, list);
        return new List<GameAsset>(list);
    }

    /// <summary>Starts reading the catalogues on a worker thread, so that the first scene finds them read.</summary>
    public static void Preload(string? assetsDir = null)
    {
        var dir = assetsDir ?? AssetPaths.Root;
        _preloaded = Task.Run(() =>
        {
            var read = ReadAll(dir);
            StartupTrace.Mark("catalogues read");
            return (dir, read);
        });
    }

    private static List<GameAsset> ReadAll(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "data");
        var list = new List<GameAsset>
        {
            Read<Juice>(dir, "juices.json"),
            Read<Background>(dir, "backgrounds.json"),
            Read<Glass>(dir, "glasses.json"),
            Read<Topping>(dir, "toppings.json"),
            Read<Decorate>(dir, "decorations.json"),
            Read<DataLock>(dir, "locks.json"),
        };
        Validate(list);
        return list;
    }

    public static T Read<T>(string dir, string file) where T : class
    {
        var path = Path.Combine(dir, file);
        try
        {
            using var s = File.OpenRead(path);
            var info = CatalogueJson.Default.GetTypeInfo(typeof(T)) as System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>
                ?? throw new InvalidOperationException($"{typeof(T).Name} is not a catalogue type");
            return JsonSerializer.Deserialize(s, info) ?? throw new InvalidDataException($"{path} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>The numbering the game relies on: the entry at position p has id p.</summary>
    private static void Validate(List<GameAsset> assets)
    {
        foreach (var a in assets)
        {
            IEnumerable<int> ids = a switch
            {
                Juice j => j.juiceContents.Select(c => c.id),
                Background b => b.backgroundContents.Select(c => c.id),
                Glass g => g.glassContents.Select(c => c.id),
                Topping t => t.toppingContents.Select(c => c.id),
                Decorate d => d.decorateContents.Select(c => c.id),
                _ => Array.Empty<int>(),
            };
            int p = 0;
            foreach (var id in ids)
            {
                if (id != p) throw new InvalidDataException($"{a.GetType().Name}: the entry at position {p} has id {id}");
                p++;
            }
            if (a is Topping top)
                foreach (var t in top.toppingContents)
                    if (t.sprToppings.Count == 0) throw new InvalidDataException($"Topping {t.id} has no look");
        }
    }
}
