namespace Tiltini.Platform.Scenes;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal Scene(string name, bool persistent) { this.name = name; IsPersistent = persistent; }
    public string name { get; }
    public bool IsPersistent { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
}

/// <summary>A scene load in progress. With activation held, progress stops at 0.9 until it is allowed.</summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal int framesLeft;
    internal AsyncOperation(string name, int frames) { sceneName = name; framesLeft = frames; }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>
/// Named scenes built by code. A load replaces the active scene at the start of the next frame;
/// persistent objects live in a scene of their own and survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> _asyncLoads = new();
    private string? _pendingLoad;
    private Scene _active = null!;
    private readonly Scene _persistent = new("DontDestroyOnLoad", true);

    /// <summary>Frames an asynchronous load takes to be ready (it then waits for activation).</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    public event Action<Scene>? sceneLoaded;

    internal SceneManager(Runtime rt) => _rt = rt;

    internal void CreateInitialScene() => _active = new Scene("", false);

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;
    public IEnumerable<string> RegisteredScenes => _builders.Keys;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers the code that builds a named scene's objects.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>Registers a builder that needs no scene handle: the objects it makes join the scene being built.</summary>
    public void Register(string name, Action build) => _builders[name] = _ => build();

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Replaces the active scene now (for hosts and tests that start a scene directly).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        _pendingLoad = null; // this load replaces any that was asked for
        Activate(name);
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var op = new AsyncOperation(name, Math.Max(1, AsyncLoadFrames));
        _asyncLoads.Add(op);
        return op;
    }

    internal void ProcessPending()
    {
        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.progress = 0.9f * (1f - op.framesLeft / (float)Math.Max(1, AsyncLoadFrames));
                continue;
            }
            op.progress = 0.9f;
            if (!op.allowSceneActivation) continue;
            _asyncLoads.RemoveAt(i);
            Activate(op.sceneName);
            op.Complete();
            return; // one scene change per frame
        }
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Activate(name);
        }
    }

    private void Activate(string name)
    {
        var old = _active;
        foreach (var go in old.roots.ToArray()) _rt.DestroyNow(go);
        old.isLoaded = false;
        var scene = new Scene(name, false);
        _active = scene;
        _rt.Clock.MarkLevelLoaded();
        using (_rt.SuspendWake())
        {
            try { _builders[name](scene); }
            catch (Exception e) { Log.Exception(e); }
        }
        sceneLoaded?.Invoke(scene);
    }

    internal void AddRoot(GameObject go)
    {
        go.transform.SetSceneRecursive(_active);
        _active.roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.scene == _persistent || root.IsTemplate) return;
        root.scene?.roots.Remove(root);
        _persistent.roots.Add(root);
        root.transform.SetSceneRecursive(_persistent);
    }

    internal void DestroyEverything()
    {
        foreach (var go in _active.roots.ToArray()) _rt.DestroyNow(go);
        foreach (var go in _persistent.roots.ToArray()) _rt.DestroyNow(go);
    }

    private IEnumerable<Scene> Loaded { get { yield return _active; yield return _persistent; } }

    // Scripts look objects up every frame: the two scenes are searched without an iterator, which would allocate.
    internal T? FindFirst<T>(bool includeInactive) where T : class =>
        FindFirst<T>(_active, includeInactive) ?? FindFirst<T>(_persistent, includeInactive);

    private static T? FindFirst<T>(Scene s, bool includeInactive) where T : class
    {
        foreach (var root in s.roots)
        {
            var c = Search<T>(root, includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    private static T? Search<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeSelf_) return null;
        foreach (var c in go.components) if (c is T t && !c.destroyed) return t;
        foreach (var ch in go.transform.children_)
        {
            var r = Search<T>(ch.gameObject, includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in Loaded)
            foreach (var root in s.roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal GameObject? FindByName(string name) => FindObject(go => go.name == name);
    internal GameObject? FindByTag(string tag) => FindObject(go => go.tag == tag);

    /// <summary>First active object, depth first, that matches; a name may also be a path "A/B/C".</summary>
    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var s in Loaded)
            foreach (var root in s.roots)
            {
                var r = Walk(root, match);
                if (r is not null) return r;
            }
        return null;

        static GameObject? Walk(GameObject go, Func<GameObject, bool> m)
        {
            if (!go.activeSelf_) return null;
            if (m(go)) return go;
            foreach (var ch in go.transform.children_)
            {
                var r = Walk(ch.gameObject, m);
                if (r is not null) return r;
            }
            return null;
        }
    }
}

/// <summary>Static entry points for scene changes.</summary>
public static class SceneLoader
{
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
}
