using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Tiltini.Platform.Core;

/// <summary>Marks a field that copies of a template do not share: it is left at its constructed value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A field value that knows how to copy itself for a new copy of a template (event lists, for one).</summary>
public interface ICopyable
{
    /// <summary>
    /// The function passed in returns the copy of an object, transform or component inside the
    /// cloned tree, and hands back anything else, null included, unchanged.
    /// </summary>
    object CopyFor(Func<object?, object?> remap);
}

/// <summary>
/// Copies an object tree: objects, transforms and components with their field values. References
/// into the copied tree are redirected to the copies; lists of references are copied; everything
/// else (pictures, data records) is shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays, Vector3? pos = null, Quaternion? rot = null)
    {
        var rt = Runtime.Current;
        // Keyed by identity, so a type with its own Equals cannot merge two sources into one
        // entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (rt.SuspendWake())
        {
            // Build the copy inactive-free of hooks: wake is suspended until every field is in place.
            copy = CopyTree(source, map, rt);
            if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
            // Set after parenting, so a given position or rotation overrides what SetParent left.
            if (pos is { } p) copy.transform.position = p;
            if (rot is { } r) copy.transform.rotation = r;
            // Runs once the whole tree is mapped, because a component may refer to an object that
            // is built later, such as a child of its own object.
            foreach (var (src, dst) in map)
                if (src is Component sc) CopyFields(sc, (Component)dst, map);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map, Runtime rt)
    {
        bool rect = src.transform is RectTransform;
        var go = new GameObject(src.name, rect) { tag = src.tag, layer = src.layer };
        // Written to the field rather than through SetActive, which would notify the runtime of a
        // change.
        go.activeSelf_ = src.activeSelf_;
        map[src] = go;
        map[src.transform] = go.transform;
        CopyTransform(src.transform, go.transform);
        foreach (var c in src.components)
        {
            // Destroyed components get no map entry, so a field that refers to one keeps pointing
            // at the source's.
            if (c.destroyed) continue;
            var nc = (Component)(Activator.CreateInstance(c.GetType()) ?? throw new InvalidOperationException(c.GetType().Name));
            // Carried over by hand because Fields stops before Component, where this state lives.
            nc.enabled = c.enabled;
            map[c] = nc;
            go.Attach(nc);
        }
        foreach (var ch in src.transform.children_)
        {
            var cc = CopyTree(ch.gameObject, map, rt);
            cc.transform.SetParent(go.transform, false);
            // CopyTree has already set these values, but they are written again after SetParent so
            // that the child ends with the source's local values under its new parent.
            CopyTransform(ch, cc.transform);
        }
        return go;
    }

    private static void CopyTransform(Transform s, Transform d)
    {
        if (s is RectTransform rs && d is RectTransform rd)
        {
            rd.anchorMin = rs.anchorMin; rd.anchorMax = rs.anchorMax; rd.pivot = rs.pivot;
            rd.sizeDelta = rs.sizeDelta; rd.anchoredPosition = rs.anchoredPosition;
            // Takes depth alone from the source, keeping the X and Y that the rect already has
            // from its anchored position.
            rd.localPosition = rd.localPosition with { Z = rs.localPosition.Z };
        }
        else d.localPosition = s.localPosition;
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        object? Remap(object? v) => v is not null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var f in Fields(src.GetType()))
        {
            var v = f.GetValue(src);
            // The copy's constructor made its own list: fill that one, so no list is made from a type
            // at run time (which an ahead-of-time build may not be able to do) and read-only lists stay put.
            if (v is IList list && IsList(v.GetType()) && f.GetValue(dst) is IList own && !ReferenceEquals(own, list) && own.GetType() == v.GetType())
            {
                own.Clear();
                foreach (var item in list) own.Add(CopyValue(item, Remap));
                continue;
            }
            f.SetValue(dst, CopyValue(v, Remap));
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static object? CopyValue(object? v, Func<object?, object?> remap)
    {
        switch (v)
        {
            case null: return null;
            case SceneEntity or Transform: return remap(v);
            case ICopyable c: return c.CopyFor(remap);
            case string: return v;
            case Array arr when arr.GetType().GetElementType() is { } et && !et.IsPrimitive:
            {
                var na = (Array)arr.Clone(); // an array of the same type, then each element copied
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), remap), i);
                return na;
            }
            case Array arr: return arr.Clone();
            case IList list when IsList(v.GetType()):
            {
                var nl = NewList(v.GetType());
                foreach (var item in list) nl.Add(CopyValue(item, remap));
                return nl;
            }
            default: return v;
        }
    }

    // Only for a list that the copy did not construct itself (one nested in another list or an array, or a
    // field whose initialiser leaves it null): its type exists, as the source list has it, and List<T> keeps
    // its parameterless constructor, which every list in the game is made with.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T>'s parameterless constructor is used wherever a list is made.")]
    private static IList NewList(Type listType) => (IList)Activator.CreateInstance(listType)!;

    // A component's base types up to Component are components too, so their fields are kept as well.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields of every component type, its base types included.")]
    private static FieldInfo[] Fields([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly && fi.FieldType.IsGenericType && fi.FieldType.GetGenericTypeDefinition() == typeof(List<>)) { list.Add(fi); continue; }
                    if (fi.IsInitOnly || fi.IsLiteral) continue;
                    if (fi.GetCustomAttribute<NotCopiedAttribute>() is not null) continue;
                    if (typeof(Delegate).IsAssignableFrom(fi.FieldType)) continue;
                    list.Add(fi);
                }
            return FieldCache[t] = list.ToArray();
        }
    }
}
