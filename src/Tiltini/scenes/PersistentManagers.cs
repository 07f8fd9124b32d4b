using Tiltini.Core;
using Tiltini.Core.Audio;
using Tiltini.Data;
using Tiltini.Platform.Services;

namespace Tiltini.Scenes;

/// <summary>
/// The managers of the first scene that every later scene relies on: the boot object with the data
/// store and the player record on its persistent object, what each mode adds there, the object pools,
/// and the services: remote configuration, analytics and the advert manager.
/// </summary>
public static class PersistentManagers
{
    /// <summary>Builds the managers unless a boot object already lives (a scene started directly, or a return).</summary>
    public static void Ensure(GameSettings settings)
    {
        PlayerStore.Install(Runtime.Current, new DataPlayerStore());
        if (Master.HasInstance || SceneEntity.FindObjectOfType<Master>() is not null) return;

        var master = new GameObject("Master");
        var m = master.AddComponent<Master>();
        m.isDebug = settings.isDebug;
        m.TypeGame = settings.TypeGame;
        m.audioReady = static () => AudioManager.Instance.IsAlive();
        m.initAudio = static () => AudioManager.Instance.OnInit();

        var dm = master.AddComponent<DataManager>();
        var user = master.AddComponent<DataUser>();
        dm.assetsList = ContentLoader.LoadCatalogues();
        dm.gameDatasList = new List<GameData> { user };
        foreach (var mode in GameMode.All) mode.BuildPersistent(master);
        AudioSceneSetup.Build();

        var pools = new GameObject("PoolManager");
        var spawnObj = GameObject.Create("SpawnPool", pools.transform);
        var pm = pools.AddComponent<PoolManager>();
        pm.poolDestroy = spawnObj.AddComponent<SpawnPool>();
        foreach (var mode in GameMode.All) mode.ConfigurePools(pm);

        // Services: the remote values sit on the boot object's persistent tree and wake before the
        // advert manager, whose app-open load reads aoa_key; the managers after it mark themselves persistent.
        Services.ServiceStandIns.Install(Runtime.Current, settings);
        var remote = GameObject.Create("RemoteConfigControl", master.transform).AddComponent<Services.RemoteConfigControl>();
        remote.aoa_key = settings.appOpenAdUnitId;
        var services = new GameObject("ServicesManager");
        services.AddComponent<Services.ServicesManager>();
        services.AddComponent<Services.AnalyticsManager>();
        services.AddComponent<Services.SocialSdkMgr>();
        new GameObject("AdsManager").AddComponent<Services.AdsManager>();
        Services.Notifications.Reminders.SetUp(Runtime.Current, settings);
        if (Runtime.Current.GetService<HouseAdNetwork>() is not null) Services.AdvertOverlay.Create();
    }
}
