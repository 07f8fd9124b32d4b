namespace Tiltini.Core;

/// <summary>
/// The static slot of a manager whose first copy to wake stays for the whole run: it takes the slot and
/// marks its object persistent, and a later copy (its scene loaded again) destroys its own object. The
/// slot belongs to the running game.
/// </summary>
public sealed class KeptInstance<T> where T : Component
{
    private readonly PerRuntime<T?> _slot = new();

    public T? Value { get => _slot.Value; set => _slot.Value = value; }

    /// <summary>Called as <paramref name="copy"/> wakes: true when it now holds the slot; false, with its object destroyed, when a live copy does.</summary>
    public bool Claim(T copy)
    {
        var held = _slot.Value;
        if (held.IsAlive() && held != copy)
        {
            SceneEntity.Destroy(copy.gameObject);
            return false;
        }
        _slot.Value = copy;
        SceneEntity.DontDestroyOnLoad(copy.gameObject);
        return true;
    }
}
