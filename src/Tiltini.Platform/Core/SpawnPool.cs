namespace Tiltini.Platform;

/// <summary>Components that want to know when a spawn pool hands their object out or takes it back.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>
/// The general spawn pool: hands out copies of templates, keeps despawned copies (inactive,
/// under its own object) and reuses them for the next spawn of the same template.
/// </summary>
public sealed class SpawnPool : Component
{
    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _spawned = new(ReferenceEqualityComparer.Instance);

    public int SpawnedCount => _spawned.Count;

    public GameObject Spawn(GameObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject? inst = null;
        if (_free.TryGetValue(template, out var stack))
            while (stack.Count > 0 && inst is null)
            {
                var candidate = stack.Pop();
                if (candidate.IsAlive()) inst = candidate;
            }
        if (inst is null)
        {
            inst = Instantiate(template, parent ?? transform);
        }
        else
        {
            inst.transform.SetParent(parent ?? transform, false);
            inst.SetActive(true);
        }
        if (!inst.activeSelf) inst.SetActive(true);
        _spawned[inst] = template;
        if (HasPoolable(inst)) foreach (var p in inst.GetComponents<IPoolable>()) p.OnSpawned();
        return inst;
    }

    // Most pooled objects have no listener: look before taking the (allocated) snapshot of them.
    private static bool HasPoolable(GameObject go)
    {
        foreach (var c in go.components) if (c is IPoolable && !c.destroyed) return true;
        return false;
    }

    public bool IsSpawned(GameObject? instance) => instance.IsAlive() && _spawned.ContainsKey(instance!);

    /// <summary>Takes an instance back; false when this pool did not hand it out.</summary>
    public bool Despawn(GameObject instance)
    {
        if (!_spawned.Remove(instance, out var template)) return false;
        if (!instance.IsAlive()) return true;
        if (HasPoolable(instance)) foreach (var p in instance.GetComponents<IPoolable>()) p.OnDespawned();
        instance.SetActive(false);
        instance.transform.SetParent(transform, false);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<GameObject>();
        stack.Push(instance);
        return true;
    }
}
