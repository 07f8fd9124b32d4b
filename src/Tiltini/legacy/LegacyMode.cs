using Tiltini.Core;

namespace Tiltini.Legacy;

/// <summary>
/// The drink controllers that came before the current one, kept as a unit of their own: their scene and
/// controllers live in this folder and nothing else names them. They draw the drink with the cocktail
/// mode's pictures and layers, so this unit builds on the cocktail and drink folders, never the other way.
/// </summary>
public sealed class LegacyMode : GameMode
{
    public override string Name => "earlier tilt controllers";

    public override void RegisterScenes(SceneManager scenes, GameSettings settings) =>
        scenes.Register(LegacyTiltScene.Name, LegacyTiltScene.Build);
}
