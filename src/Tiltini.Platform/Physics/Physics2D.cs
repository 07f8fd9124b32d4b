using System.Numerics;

namespace Tiltini.Platform.Physics;

/// <summary>
/// Project-wide physics settings of one runtime: gravity, the layer names and the layer collision
/// matrix. They live per runtime so that one game (or test) never sees another's settings.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Layers 0..30: the physics engine has 31 collision categories.</summary>
    public const int LayerCount = 31;

    internal static readonly PhysicsSettings Fallback = new();

    internal Vector2 gravity = new(0f, -9.81f);
    internal readonly int[] collidesWith = new int[LayerCount];
    internal readonly string[] layerNames = new string[LayerCount];
    /// <summary>Bumped on every matrix change; the world refilters its fixtures when it differs.</summary>
    internal int matrixVersion;

    public PhysicsSettings()
    {
        Array.Fill(collidesWith, int.MaxValue);
        Array.Fill(layerNames, "");
        layerNames[0] = "Default";
        layerNames[1] = "TransparentFX";
        layerNames[2] = "Ignore Raycast";
        layerNames[4] = "Water";
        layerNames[5] = "UI";
    }

    internal static PhysicsSettings Current
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt is null) return Fallback;
            if (ReferenceEquals(rt, _cachedRuntime)) return _cachedSettings!;
            var s = Of(rt);
            _cachedRuntime = rt;
            _cachedSettings = s;
            return s;
        }
    }

    internal static PhysicsSettings Of(Runtime rt)
    {
        var s = rt.GetService<PhysicsSettings>();
        if (s is null) { s = new PhysicsSettings(); rt.SetService(s); }
        return s;
    }

    [ThreadStatic] private static Runtime? _cachedRuntime;
    [ThreadStatic] private static PhysicsSettings? _cachedSettings;

    internal static int CheckLayer(int layer) =>
        (uint)layer < LayerCount ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Physics layers are 0..{LayerCount - 1}");

    /// <summary>A scene object's layer as a collision category index (out-of-range layers fall back to 0).</summary>
    internal static int Clamp(int layer) => (uint)layer < LayerCount ? layer : 0;
}

/// <summary>A hit of <see cref="Physics2D.Raycast"/>; converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? collider { get; init; }
    public Vector2 point { get; init; }
    public Vector2 normal { get; init; }
    public float distance { get; init; }
    public float fraction { get; init; }
    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>The 2D physics facade: gravity, the layer collision matrix and simple queries.</summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Global gravity in world units per second squared; sleeping bodies wake when it changes.</summary>
    public static Vector2 gravity
    {
        get => PhysicsSettings.Current.gravity;
        set => PhysicsSettings.Current.gravity = value;
    }

    /// <summary>Stops (or restores) contacts between colliders on layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        PhysicsSettings.CheckLayer(a); PhysicsSettings.CheckLayer(b);
        var s = PhysicsSettings.Current;
        if (ignore) { s.collidesWith[a] &= ~(1 << b); s.collidesWith[b] &= ~(1 << a); }
        else { s.collidesWith[a] |= 1 << b; s.collidesWith[b] |= 1 << a; }
        s.matrixVersion++;
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        PhysicsSettings.CheckLayer(a); PhysicsSettings.CheckLayer(b);
        return (PhysicsSettings.Current.collidesWith[a] & (1 << b)) == 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsSettings.Current.collidesWith[PhysicsSettings.CheckLayer(layer)];

    /// <summary>Sets a whole row of the matrix; the matrix stays symmetric.</summary>
    public static void SetLayerCollisionMask(int layer, int mask)
    {
        PhysicsSettings.CheckLayer(layer);
        for (int other = 0; other < PhysicsSettings.LayerCount; other++)
            IgnoreLayerCollision(layer, other, (mask & (1 << other)) == 0);
    }

    /// <summary>The closest collider along a ray (triggers included), or a hit that converts to false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Existing;
        return world is null ? default : world.Raycast(origin, direction, distance, layerMask);
    }

    /// <summary>A collider whose shape contains <paramref name="point"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Existing;
        return world?.OverlapPoint(point, layerMask);
    }
}

/// <summary>Layer names and masks. The name table is project data: the game sets it at boot.</summary>
public struct LayerMask
{
    public int value;
    public LayerMask(int value) => this.value = value;
    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>The layer index with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = PhysicsSettings.Current.layerNames;
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range one.</summary>
    public static string LayerToName(int layer) =>
        (uint)layer < PhysicsSettings.LayerCount ? PhysicsSettings.Current.layerNames[layer] : "";

    public static void SetLayerName(int layer, string? name) =>
        PhysicsSettings.Current.layerNames[PhysicsSettings.CheckLayer(layer)] = name ?? "";

    /// <summary>Replaces the name table: entry i names layer i; missing entries become unnamed.</summary>
    public static void SetLayerNames(IReadOnlyList<string?> names)
    {
        if (names.Count > PhysicsSettings.LayerCount)
            throw new ArgumentException($"At most {PhysicsSettings.LayerCount} layers", nameof(names));
        var table = PhysicsSettings.Current.layerNames;
        for (int i = 0; i < table.Length; i++) table[i] = i < names.Count ? names[i] ?? "" : "";
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
