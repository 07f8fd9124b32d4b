namespace Tiltini.Platform.Core;

/// <summary>
/// A static whose value belongs to the running game. Keep a static name (<c>X.Instance</c>, <c>X.instance</c>,
/// a static event) and let it read and write one of these instead of a plain static field: each runtime has
/// its own value, so two games in one process (the tests, run in parallel) never see each other's, and a new
/// game starts from <c>initial</c> with nothing to reset.
/// <code>
/// private static readonly PerRuntime&lt;Modules?&gt; Slot = new();
/// public static Modules? Instance { get => Slot.Value; set => Slot.Value = value; }
/// </code>
/// With no runtime current (start-up code before one exists) the value belongs to the flow of execution.
/// </summary>
public sealed class PerRuntime<T>
{
    private readonly int _index = Runtime.NewSlotIndex();
    private readonly Func<T>? _initial;
    private readonly AsyncLocal<Holder?> _fallback = new();

    /// <param name="initial">Makes a runtime's first value (once per runtime); the type's default when null.</param>
    public PerRuntime(Func<T>? initial = null) => _initial = initial;

    public T Value
    {
        get => HolderFor(Runtime.CurrentOrNull).value;
        set => HolderFor(Runtime.CurrentOrNull).value = value;
    }

    /// <summary>The value as <paramref name="rt"/> has it, whichever runtime is current.</summary>
    public T this[Runtime rt]
    {
        get => HolderFor(rt).value;
        set => HolderFor(rt).value = value;
    }

    private Holder HolderFor(Runtime? rt)
    {
        if (rt is null) return _fallback.Value ??= new Holder(Initial());
        ref object? slot = ref rt.Slot(_index);
        return slot as Holder ?? (Holder)(slot = new Holder(Initial()));
    }

    private T Initial() => _initial is null ? default! : _initial();

    // A box per runtime, made once: writes after that allocate nothing, whatever T is.
    private sealed class Holder(T value)
    {
        public T value = value;
    }
}
