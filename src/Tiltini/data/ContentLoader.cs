using System.Text.Json;
using System.Text.Json.Serialization;
using Tiltini.Core;
using Tiltini.Platform;

namespace Tiltini.Data;

/// <summary>Reads the catalogue assets from the data files under assets/data.</summary>
public static class ContentLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    // Loaded once per running game and folder: the entries carry the game's own object templates.
    private static readonly PerRuntime<(string dir, List<GameAsset> list)?> Cached = new();

    /// <summary>The six catalogue assets, loaded once per folder; they never change while the game runs.</summary>
    public static List<GameAsset> LoadCatalogues(string? assetsDir = null)
    {
        assetsDir ??= AssetPaths.Root;
        if (Cached.Value is { } hit && hit.dir == assetsDir) return new List<GameAsset>(hit.list);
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
        Cached.Value = (assetsDir, list);
        return new List<GameAsset>(list);
    }

    public static T Read<T>(string dir, string file) where T : class
    {
        var path = Path.Combine(dir, file);
        try
        {
            using var s = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(s, Options) ?? throw new InvalidDataException($"{path} is empty");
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
