namespace Tiltini.Platform.Core;

/// <summary>Components that want to know when a spawn pool hands their object out or takes it back.</summary>
public interface IPoolable
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>
/// The general spawn pool: hands out copies of templates, keeps despawned copies (inactive,
/// under its own object) and reuses them for the next spawn of the same template. Copies handed out
/// into a scene die with it; they leave the pool's books when a scene is replaced (and whenever the
/// books have doubled since they were last cleared), so a pool never keeps dead objects alive.
/// </summary>
public sealed class SpawnPool : Component
{
    private const int MinPruneAt = 64;

    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _spawned = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _dead = new();
    private SceneManager? _scenes;
    private int _pruneAt = MinPruneAt;

    /// <summary>Copies handed out and not yet taken back (dead ones included until the next prune).</summary>
    public int SpawnedCount => _spawned.Count;

    /// <summary>Copies waiting for reuse.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var (_, stack) in _free) n += stack.Count;
            return n;
        }
    }

    protected internal override void Awake()
    {
        _scenes = Runtime.Current.Scenes;
        _scenes.sceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        if (_scenes is not null) _scenes.sceneLoaded -= OnSceneLoaded;
        _scenes = null;
    }

    private void OnSceneLoaded(Scene _) => Prune();

    /// <summary>Forgets every copy that was destroyed (with its scene or on its own) and every template that died.</summary>
    public void Prune()
    {
        foreach (var (inst, _) in _spawned)
            if (!inst.IsAlive()) _dead.Add(inst);
        foreach (var inst in _dead) _spawned.Remove(inst);
        _dead.Clear();
        foreach (var (template, stack) in _free)
        {
            if (!template.IsAlive()) { _dead.Add(template); continue; }
            if (AllAlive(stack)) continue;
            var alive = stack.Where(static g => g.IsAlive()).Reverse().ToArray();
            stack.Clear();
            foreach (var g in alive) stack.Push(g);
        }
        foreach (var template in _dead)
        {
            foreach (var g in _free[template]) if (g.IsAlive()) Destroy(g);
            _free.Remove(template);
        }
        _dead.Clear();
        _pruneAt = Math.Max(MinPruneAt, _spawned.Count * 2);
    }

    private static bool AllAlive(Stack<GameObject> stack)
    {
        foreach (var g in stack) if (!g.IsAlive()) return false;
        return true;
    }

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
        if (_spawned.Count >= _pruneAt) Prune();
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
