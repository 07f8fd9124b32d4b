using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tiltini.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The runtime calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a loaded scene (after the whole scene or copy is built);</item>
/// <item><see cref="OnEnable"/> after waking and each time the component becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the beginning of the frame after the component first became active and enabled;</item>
/// <item>every frame: <see cref="FixedUpdate"/> per 0.02 s physics step (then the physics step and its trigger and
/// collision hooks), <see cref="Update"/>, routines and timed calls, tweens, <see cref="LateUpdate"/>, drawing and <see cref="OnGUI"/>, end-of-frame routines;</item>
/// <item><see cref="OnApplicationPause"/> when the application goes to the background (true) or returns (false);
/// <see cref="OnApplicationQuit"/> when it quits;</item>
/// <item><see cref="OnDisable"/> when deactivated or disabled, and before <see cref="OnDestroy"/>.</item>
/// </list>
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component : SceneEntity
{
    /// <summary>
    /// What a trimmed or ahead-of-time build keeps of every component type: handlers and operations are
    /// found by name, templates are copied field by field, and components are made from their type.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool _enabled = true;
    internal bool awoken, started, enabledCalled, startQueued;
    internal int routineCount;
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1, guiSlot = -1;
    internal PhaseMask phases;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.rectTransform;
    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.CurrentOrNull?.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => gameObject.TryGetComponent(out c);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- Routines ----

    /// <summary>Starts a routine on this component; its first step runs now. It ends with the object.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Runtime.Current.Routines.Start(this, routine);
    }

    /// <summary>Starts the parameterless routine method of this component with that name.</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var m = MethodCache.Find(GetType(), methodName);
        if (m?.Invoke(this, null) is not IEnumerator e)
        {
            Log.Error($"Routine '{methodName}' not found on {GetType().Name}");
            return null;
        }
        return StartCoroutine(e);
    }

    public void StopCoroutine(Routine? routine) { if (routine is not null) Runtime.Current.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Runtime.Current.Routines.Stop(this, routine);
    public void StopAllCoroutines() => Runtime.CurrentOrNull?.Routines.StopAll(this);

    // ---- Timed calls by operation name ----

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invokes.Add(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "The repeat rate must be positive");
        Runtime.Current.Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke(string methodName) => Runtime.CurrentOrNull?.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.CurrentOrNull?.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsInvoking(this, methodName);
}

[Flags]
internal enum PhaseMask
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, OnGUI = 8, Pause = 16, Quit = 32, Start = 64,
}

internal static class PhaseInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, PhaseMask> Cache = new();

    public static PhaseMask For([DynamicallyAccessedMembers(Component.Reflected)] Type t) => Cache.GetOrAdd(t, Compute);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The cache's types come from For, whose callers pass a component's GetType(); Component keeps their methods.")]
    private static PhaseMask Compute(Type t)
    {
        var m = PhaseMask.None;
        if (Overrides(t, "Update")) m |= PhaseMask.Update;
        if (Overrides(t, "LateUpdate")) m |= PhaseMask.LateUpdate;
        if (Overrides(t, "FixedUpdate")) m |= PhaseMask.FixedUpdate;
        if (Overrides(t, "OnGUI")) m |= PhaseMask.OnGUI;
        if (Overrides(t, "Start")) m |= PhaseMask.Start;
        if (Overrides(t, "OnApplicationPause", typeof(bool))) m |= PhaseMask.Pause;
        if (Overrides(t, "OnApplicationQuit")) m |= PhaseMask.Quit;
        return m;
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name, params Type[] args)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                   System.Reflection.BindingFlags.NonPublic, null, args, null);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}

internal static class MethodCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo?> Cache = new();

    public static System.Reflection.MethodInfo? Find([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name) => Cache.GetOrAdd((t, name), Search);

    // The base types of a component are components too, so their methods are kept as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The cache's types come from Find, whose callers pass a component's GetType(); Component keeps the methods of every component type.")]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "As above: the cache's types are components' types.")]
    private static System.Reflection.MethodInfo? Search((Type, string) k)
    {
        for (var type = k.Item1; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(k.Item2, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                             System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly,
                                   null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }
}
