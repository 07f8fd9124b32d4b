using Tiltini.Cocktail.Scenes;
using Tiltini.Cocktail.Webcam;
using Tiltini.Core;
using Tiltini.Data;

namespace Tiltini.Cocktail;

/// <summary>
/// The cocktail mode: the juice list and the drink scene, the current drink and the web camera on the boot
/// object, the drink's object templates and its bubble pools.
/// </summary>
public sealed class CocktailMode : GameMode
{
    public override string Name => "cocktail";

    public override void RegisterScenes(SceneManager scenes, GameSettings settings)
    {
        scenes.Register(Constant.ChooseJuice_Scene, ChooseJuiceScene.Build);
        scenes.Register(Constant.GamePlay_Scene, GamePlayScene.Build);
    }

    public override void BuildPersistent(GameObject master)
    {
        DrinkContent.BuildTemplates(master.GetComponent<DataManager>()!.assetsList);
        master.AddComponent<GameManager>();
        master.AddComponent<CameraManager>();
    }

    public override void ConfigurePools(PoolManager pools) => DrinkContent.ConfigureBubblePools(pools);

    public override void OnBootReady() => CameraManager.Instance.InitWebcam();

    public override void PrepareDirectStart(string scene, int? choice)
    {
        if (scene != Constant.GamePlay_Scene) return;
        // A drink started on its own: the juice it would have been given by the juice list.
        var juices = DataManager.Instance.GetAsset<Juice>();
        var pick = juices?.GetItem(choice ?? 0);
        if (pick is null || pick.type == JuiceType.native_Ad) pick = juices?.juiceContents.FirstOrDefault(j => j.type != JuiceType.native_Ad);
        if (pick is not null) GameManager.Instance.StartGame(pick);
    }
}
