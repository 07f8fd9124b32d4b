using Tiltini.Core;
using Tiltini.Platform;

namespace Tiltini.Scenes;

/// <summary>Registers every named scene of the game with the runtime.</summary>
public static class GameScenes
{
    /// <summary>The application's first scene; nothing loads it by name.</summary>
    public const string Loading = "Loading";

    public static void RegisterAll(SceneManager scenes, GameSettings settings)
    {
        scenes.Register(Loading, s => LoadingScene.Build(s, settings));
        scenes.Register(Constant.Home_Scene, HomeScene.Build);
        scenes.Register(Constant.ChooseJuice_Scene, ChooseJuiceScene.Build);
        scenes.Register(Constant.GamePlay_Scene, GamePlayScene.Build);
        scenes.Register(Constant.Fruit_Scene, FruiterScene.Build);
    }

    /// <summary>Starts the game in <paramref name="scene"/>, bringing the persistent managers up first.</summary>
    public static void Start(Runtime rt, GameSettings settings, string scene)
    {
        if (scene != Loading)
        {
            using (rt.SuspendWake()) PersistentManagers.Ensure(settings);
        }
        rt.Scenes.LoadSceneNow(scene);
    }
}
