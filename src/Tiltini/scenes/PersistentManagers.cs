using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Platform;

namespace Tiltini.Scenes;

/// <summary>
/// The managers of the first scene that every later scene relies on: the boot object with the data
/// store and the player record on its persistent object, and the object pools.
/// </summary>
public static class PersistentManagers
{
    /// <summary>Builds the managers unless a boot object already lives (a scene started directly, or a return).</summary>
    public static void Ensure(GameSettings settings)
    {
        if (Master.HasInstance || SceneEntity.FindObjectOfType<Master>() is not null) return;

        var master = new GameObject("Master");
        var m = master.AddComponent<Master>();
        m.isDebug = settings.isDebug;
        m.TypeGame = settings.TypeGame;

        var dm = master.AddComponent<DataManager>();
        var user = master.AddComponent<DataUser>();
        dm.assetsList = ContentLoader.LoadCatalogues();
        dm.gameDatasList = new List<GameData> { user };
        master.AddComponent<Cocktail.GameManager>();

        var pools = new GameObject("PoolManager");
        var spawnObj = GameObject.Create("SpawnPool", pools.transform);
        var pm = pools.AddComponent<PoolManager>();
        pm.poolDestroy = spawnObj.AddComponent<SpawnPool>();
    }
}
