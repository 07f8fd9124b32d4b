using System.Diagnostics.CodeAnalysis;

namespace Tiltini.Platform.UI;

/// <summary>
/// A list of parameterless listeners (a button's click, say). Copies of a template get their own list, and
/// a listener that is a method of a component inside the copied tree is re-aimed at the copy's component.
/// </summary>
// Copies are made from the event's own type, which may be a subclass.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public class UIEvent : ICopyable
{
    private Action[] _listeners = Array.Empty<Action>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    /// <summary>Adds the parameterless operation <paramref name="method"/> of <paramref name="target"/>, as a scene would wire it by name.</summary>
    public void AddListener(Component target, string method)
    {
        var mi = MethodCache.Find(target.GetType(), method) ?? throw new ArgumentException($"{target.GetType().Name} has no operation {method}", nameof(method));
        AddListener((Action)Delegate.CreateDelegate(typeof(Action), target, mi));
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls every listener in order; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        var ls = _listeners; // a listener may add or remove listeners; this call sees the list as it was
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](); } catch (Exception e) { Log.Exception(e); }
        }
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = (UIEvent)(Activator.CreateInstance(GetType()) ?? new UIEvent());
        var a = new Action[_listeners.Length];
        for (int i = 0; i < a.Length; i++) a[i] = Retarget(_listeners[i], remap);
        copy._listeners = a;
        return copy;
    }

    internal static T Retarget<T>(T d, Func<object?, object?> remap) where T : Delegate
    {
        if (d.Target is SceneEntity target && remap(target) is { } moved && !ReferenceEquals(moved, target) && d.GetInvocationList().Length == 1)
            return (T)Delegate.CreateDelegate(typeof(T), moved, d.Method);
        return d;
    }
}

/// <summary>A list of listeners taking one value (a toggle's state, a slider's value, an input field's text).</summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public class UIEvent<T> : ICopyable
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var ls = _listeners;
        for (int i = 0; i < ls.Length; i++)
        {
            try { ls[i](value); } catch (Exception e) { Log.Exception(e); }
        }
    }

    public object CopyFor(Func<object?, object?> remap)
    {
        var copy = (UIEvent<T>)(Activator.CreateInstance(GetType()) ?? new UIEvent<T>());
        var a = new Action<T>[_listeners.Length];
        for (int i = 0; i < a.Length; i++) a[i] = UIEvent.Retarget(_listeners[i], remap);
        copy._listeners = a;
        return copy;
    }
}

/// <summary>What a pointer is doing, handed to the handlers of the element it touches. One instance is reused.</summary>
public sealed class PointerEventData
{
    public System.Numerics.Vector2 position { get; internal set; }
    public System.Numerics.Vector2 delta { get; internal set; }
    public System.Numerics.Vector2 pressPosition { get; internal set; }
    public System.Numerics.Vector2 scrollDelta { get; internal set; }
    public GameObject? pointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Set by a handler to keep the event from going on to the next handler up the tree.</summary>
    public bool used { get; set; }
    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Told when the pointer goes down somewhere else while this was the selected control.</summary>
public interface IDeselectHandler { void OnDeselect(); }
