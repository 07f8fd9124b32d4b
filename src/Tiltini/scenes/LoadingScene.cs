using Tiltini.Core;
using Tiltini.Platform;

namespace Tiltini.Scenes;

/// <summary>The first scene: it brings the managers up, in the order the boot object gives.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene, GameSettings settings)
    {
        PersistentManagers.Ensure(settings);
    }
}
