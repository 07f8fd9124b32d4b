namespace Tiltini.Drink;

/// <summary>Carries the shake from the detector to whoever listens (the liquid controller).</summary>
public static class EventManager
{
    // The listeners belong to the running game: a new game starts with none.
    private static readonly PerRuntime<Action?> Listeners = new();

    public static event Action? OnShake
    {
        add => Listeners.Value += value;
        remove => Listeners.Value -= value;
    }

    public static void RaiseShake() => Listeners.Value?.Invoke();
}
