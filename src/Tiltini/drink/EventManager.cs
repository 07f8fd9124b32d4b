namespace Tiltini.Drink;

/// <summary>Carries the shake from the detector to whoever listens (the liquid controller).</summary>
public static class EventManager
{
    public static event Action? OnShake;

    public static void RaiseShake() => OnShake?.Invoke();

    /// <summary>Drops every listener; a new game starts with none.</summary>
    public static void Reset() => OnShake = null;
}
