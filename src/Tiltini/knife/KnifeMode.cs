/*
 * Gives the mode its name and ties its one scene key to the method that builds it.
 */
using Tiltini.Core;
using Tiltini.Knife.Scenes;

namespace Tiltini.Knife;

/// <summary>The Blendaria knife mode: its scene.</summary>
public sealed class KnifeMode : GameMode
{
    public override string Name => "Blendaria";

    /// <summary>
    /// Build is handed over as a delegate, not called here.
    /// </summary>
    public override void RegisterScenes(SceneManager scenes, GameSettings settings) =>
        scenes.Register(Constant.Fruit_Scene, FruiterScene.Build);
}
