namespace Tiltini.Core;

/// <summary>
/// One mode of the game as a unit: the scenes it owns, what it puts on the boot object (managers that live
/// for the whole run, object templates, pools), and what it does once the boot routine is done or when the
/// game is started straight in one of its scenes. Core and the shared scenes only call these hooks, so a
/// new mode is one class in its own folder plus one line in the list of modes.
/// </summary>
public abstract class GameMode
{
    /// <summary>The mode's name, for logs and tools.</summary>
    public abstract string Name { get; }

    /// <summary>Registers the mode's named scenes.</summary>
    public abstract void RegisterScenes(SceneManager scenes, GameSettings settings);

    /// <summary>
    /// Adds the mode's persistent managers and templates to the boot object, after the data store and the
    /// player record are on it and before the audio manager; they wake in the order they are added.
    /// </summary>
    public virtual void BuildPersistent(GameObject master) { }

    /// <summary>Adds the mode's pools to the pool manager before it wakes.</summary>
    public virtual void ConfigurePools(PoolManager pools) { }

    /// <summary>The boot routine has brought the data store and audio up.</summary>
    public virtual void OnBootReady() { }

    /// <summary>
    /// The game starts straight in <paramref name="scene"/> (not through the loading screen), with the
    /// persistent managers up: give it what the road to it would have given. <paramref name="choice"/> is
    /// the command line's pick of an item (for the drink scene, the juice by its place in the list).
    /// </summary>
    public virtual void PrepareDirectStart(string scene, int? choice) { }

    /// <summary>The modes of the running game, in the order the list of modes gives them.</summary>
    public static IReadOnlyList<GameMode> All => Runtime.CurrentOrNull?.GetService<ModeList>()?.Modes ?? [];

    /// <summary>Makes <paramref name="modes"/> the modes of <paramref name="rt"/>.</summary>
    public static void Install(Runtime rt, IReadOnlyList<GameMode> modes) => rt.SetService(new ModeList(modes));

    private sealed record ModeList(IReadOnlyList<GameMode> Modes);
}
