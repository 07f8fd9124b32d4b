using System.Numerics;
using Tiltini.Core;

namespace Tiltini.Scenes;

public static partial class GalleryScene
{
    /// <summary>
    /// Every scene a run can start in, as the modes registered them (the earlier tilt controllers among
    /// them), each a button that goes there: the gallery is where one looks for what the game holds.
    /// </summary>
    private static void BuildScenes(Transform page, GameObject world)
    {
        PageText(page, "Title", "Scenes", GalleryLayout.ScenesTitleY, 64, bold: true);
        PageText(page, "About", "Tap one to go there; --scene NAME starts in it.", GalleryLayout.ScenesAboutY);
        var names = Runtime.Current.Scenes.RegisteredScenes.Where(n => n != Name && n != GameScenes.Loading).ToList();
        for (int i = 0; i < names.Count; i++)
        {
            var scene = names[i];
            UIFactory.Button(page, "Scene_" + scene, Platform.Rendering.Sprites.Get(i % 2 == 0 ? "button_blue" : "button_pink"), scene,
                new Vector2(0, GalleryLayout.SceneButtonsTop - i * GalleryLayout.SceneButtonStep), GalleryLayout.SceneButtonSize, () => Go(scene), fontSize: 44);
        }
        _ = world;
    }

    // As a run started in the scene would: each mode first gives it what the road to it would have given.
    private static void Go(string scene)
    {
        foreach (var mode in GameMode.All) mode.PrepareDirectStart(scene, null);
        SceneLoader.LoadScene(scene);
    }
}
