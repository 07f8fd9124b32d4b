using Tiltini.Core;

namespace Tiltini.Scenes;

/// <summary>Registers every named scene of the game with the runtime: the shared ones here, the rest by each mode.</summary>
public static class GameScenes
{
    /// <summary>The application's first scene; nothing loads it by name.</summary>
    public const string Loading = "Loading";

    public static void RegisterAll(SceneManager scenes, GameSettings settings)
    {
        scenes.Register(Loading, () => LoadingScene.Build(settings));
        scenes.Register(Constant.Home_Scene, HomeScene.Build);
        foreach (var mode in GameMode.All) mode.RegisterScenes(scenes, settings);
        scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }

    /// <summary>Sprites a start in <paramref name="scene"/> shows at once, known before the scene is built (none for most).</summary>
    public static IReadOnlyList<string> FirstPictures(string scene) => scene == Loading ? LoadingScene.Pictures : [];

    /// <summary>Starts the game in <paramref name="scene"/>, bringing the persistent managers up first.</summary>
    public static void Start(Runtime rt, GameSettings settings, string scene, int? choice = null)
    {
        if (scene != Loading)
        {
            using (rt.SuspendWake()) PersistentManagers.Ensure(settings);
            foreach (var mode in GameMode.All) mode.PrepareDirectStart(scene, choice);
        }
        rt.Scenes.LoadSceneNow(scene);
    }
}
