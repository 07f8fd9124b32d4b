/*
 * Holds a scene object's state and its components, and answers lookups over the transform tree.
 * Adding a component or changing the active flag is recorded here first and then passed to the
 * current Runtime, which runs the wake, enable and disable hooks before the call returns unless
 * waking is suspended. Parent and child links live in the transforms, so hierarchy questions walk
 * those. A null scene marks an object outside any scene, whose components are stored but not
 * woken.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tiltini.Platform.Core;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : SceneEntity
{
    private string _name;
    /// <summary>
    /// Kept in the order added, which decides which match a lookup returns first. Destroying the
    /// whole object flags its components but leaves them in this list, so readers must test
    /// destroyed.
    /// </summary>
    internal readonly List<Component> components = new(4);
    /// <summary>Bumped whenever a component is added to or removed from <see cref="components"/>.</summary>
    internal int componentsVersion;
    internal bool activeSelf_ = true;
    internal Scene? scene;

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; transform.watch?.LayerChanged(); }
    }
    private int _layer;
    public Transform transform { get; }

    /// <summary>Creates an object in the active scene (or nowhere, while a template is being built).</summary>
    public GameObject(string name = "GameObject", bool rect = false)
    {
        _name = name;
        transform = rect ? new RectTransform(this) : new Transform(this);
        var rt = Runtime.CurrentOrNull;
        // With no runtime, or inside a template scope, the object joins no scene, so components
        // added to it are not woken.
        if (rt is not null && !rt.BuildingTemplate) rt.Scenes.AddRoot(this);
    }

    /// <summary>Creates an object with the given components added in order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only component types are accepted, and Component keeps every component type's constructor.")]
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        // Each component can wake before the next one is added: given types A and B on an active
        // object, A's Awake finds no B unless waking is suspended.
        foreach (var t in componentTypes) AddComponent(t);
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{name} has no rect transform");

    public bool activeSelf => activeSelf_;

    public bool activeInHierarchy
    {
        get
        {
            if (destroyed || scene is null) return false;
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf_) return false;
            return true;
        }
    }

    public Scene? Scene => scene;
    /// <summary>
    /// Also true after destruction, because destroying an object clears its scene.
    /// </summary>
    public bool IsTemplate => scene is null;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelf_ == value || destroyed) return;
        // Effective state is compared before and after the change. Under an inactive parent both
        // are false, so only the flag changes and no hooks run; the flag takes effect when the
        // parent is activated.
        bool was = activeInHierarchy;
        activeSelf_ = value;
        bool now = activeInHierarchy;
        if (was != now) Runtime.CurrentOrNull?.OnHierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        // The owner must be set and the component listed before the runtime is told, since it
        // reads the owner at once and may run Awake, which can look up its siblings.
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
        Runtime.CurrentOrNull?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in the hierarchy, so the scene test exempts them; otherwise
        // searching one would find nothing.
        if (!includeInactive && !activeInHierarchy && scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children_)
        {
            if (!includeInactive && !child.gameObject.activeSelf_) continue;
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        // As for the single lookup: an object inactive through its parent has nothing active below it.
        if (!includeInactive && !activeInHierarchy && scene is not null) return r;
        Collect(this, r, includeInactive);
        return r;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // For templates this is the only active check, and it prunes the whole subtree below
            // an inactive object.
            if (!inactive && !go.activeSelf_) return;
            foreach (var c in go.components) if (c is T t && !c.destroyed) into.Add(t);
            foreach (var ch in go.transform.children) Collect(ch.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls a public or private parameterless method by name on every component that has one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A component's GetType(): Component keeps the methods of every component type.")]
    public void SendMessage(string method)
    {
        // Iterates over a copy because an invoked method may add or remove components; the
        // destroyed test skips those an earlier call destroyed.
        foreach (var c in components.ToArray())
            if (!c.destroyed) MethodCache.Find(c.GetType(), method)?.Invoke(c, null);
    }

    /// <summary>Finds an active object by name anywhere in the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindByTag(tag);

    /// <summary>Convenience for builders: a child object under <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform? parent, Vector3? localPosition = null, bool rect = false)
    {
        var go = new GameObject(name, rect);
        // Parent first: a rect transform converts localPosition using its parent's rectangle.
        // Under a 200 by 100 parent with pivot (0, 0), default anchors refer to (100, 50), so
        // local (0, 0) is stored as anchored (-100, -50).
        if (parent is not null) go.transform.SetParent(parent, false);
        if (localPosition is { } p) go.transform.localPosition = p;
        return go;
    }
}
