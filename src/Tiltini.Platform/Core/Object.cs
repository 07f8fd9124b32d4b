namespace Tiltini.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene. An object counts as gone once destroyed:
/// use <see cref="ObjectExtensions.IsAlive"/> rather than a null test where that matters.
/// </summary>
public abstract class SceneEntity
{
    internal bool destroyed;
    internal bool destroyPending;

    /// <summary>True once the object has been destroyed (or its destruction is due this frame).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string name { get; set; }

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneEntity? entity, float delay = 0f)
    {
        if (entity is null || entity.destroyed) return;
        var rt = Runtime.Current;
        if (delay > 0f) { rt.ScheduleDestroy(entity, delay); return; }
        rt.QueueDestroy(entity);
    }

    /// <summary>Destroys at once, running the disable and destroy hooks now.</summary>
    public static void DestroyImmediate(SceneEntity? entity)
    {
        if (entity is null || entity.destroyed) return;
        Runtime.Current.DestroyNow(entity);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneEntity entity)
    {
        var go = entity switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go.destroyed) return;
        Runtime.Current.Scenes.MakePersistent(go);
    }

    /// <summary>Copies a template (or any object) with its children and components.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = Cloner.Clone(template, parent, false, position, rotation);
        return go;
    }

    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var go = Cloner.Clone(component.gameObject, parent, false);
        var idx = component.gameObject.components.IndexOf(component);
        return (T)go.components[idx];
    }

    /// <summary>First active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Scenes.FindFirst<T>(includeInactive: false);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.Scenes.FindAll<T>(includeInactive);
}

public static class ObjectExtensions
{
    /// <summary>Not null and not destroyed: what "the slot holds a live object" means.</summary>
    public static bool IsAlive(this SceneEntity? entity) => entity is not null && !entity.destroyed;
}
