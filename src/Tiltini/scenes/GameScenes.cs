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
        scenes.Register(Constant.Fruit_Scene, Knife.FruiterScene.Build);
        scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }

    /// <summary>Starts the game in <paramref name="scene"/>, bringing the persistent managers up first.</summary>
    public static void Start(Runtime rt, GameSettings settings, string scene, int? juice = null)
    {
        if (scene != Loading)
        {
            using (rt.SuspendWake()) PersistentManagers.Ensure(settings);
        }
        if (scene == Constant.GamePlay_Scene)
        {
            // A drink started on its own: the juice it would have been given by the juice list.
            var juices = Data.DataManager.Instance.GetAsset<Data.Juice>();
            var pick = juices?.GetItem(juice ?? 0);
            if (pick is null || pick.type == Data.JuiceType.native_Ad) pick = juices?.juiceContents.FirstOrDefault(j => j.type != Data.JuiceType.native_Ad);
            if (pick is not null) Cocktail.GameManager.Instance.StartGame(pick);
        }
        rt.Scenes.LoadSceneNow(scene);
    }
}
