namespace Tiltini.Core;

/// <summary>
/// What the boot object and the audio manager need of the player's saved data. The data store builds on
/// core's singletons, so core does not name it: the data store's side registers this with the runtime.
/// </summary>
public interface IPlayerStore
{
    /// <summary>Looks the data store up (the lookup itself loads every record); true once it yields one.</summary>
    bool Ready();

    /// <summary>The player's music and sound switches; null when there is no player record.</summary>
    (bool music, bool sound)? SoundSwitches();
}

public static class PlayerStore
{
    /// <summary>The running game's store, if one is registered.</summary>
    public static IPlayerStore? Current => Runtime.CurrentOrNull?.GetService<IPlayerStore>();

    public static void Install(Runtime rt, IPlayerStore store) => rt.SetService(store);
}
