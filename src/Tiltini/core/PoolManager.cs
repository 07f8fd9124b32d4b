using System.Numerics;

namespace Tiltini.Core;

/// <summary>The pooled bubble kinds.</summary>
public enum TypePool
{
    Bubble_1 = 0, Bubble_2 = 1, Bubble_3 = 2, Bubble_4 = 3, Bubble_5 = 4, Bubble_6 = 5, Bubble_7 = 6, Bubble_8 = 7,
}

/// <summary>One typed pool: a template, how many to make in advance, and everything it has made.</summary>
[Serializable]
public sealed class PoolObject
{
    public string name = "";
    public TypePool typePool;
    public int initCreate = 5;
    public GameObject? objectPool;
    public List<GameObject> lstObjectWasPool = new();
}

/// <summary>
/// Keeps reusable objects: typed pools for the bubbles (made in advance, handed out again when
/// inactive, returned by deactivating them) and the general spawn pool for cells, toppings and
/// decorations. The first manager to wake keeps the slot; later copies destroy themselves.
/// </summary>
public sealed class PoolManager : Component
{
    public List<PoolObject> _poolObjects = new();
    public List<TypePool> _typePools = new();
    private readonly Dictionary<TypePool, PoolObject> _mapper = new();
    public SpawnPool? poolDestroy;

    private static readonly KeptInstance<PoolManager> Kept = new();
    public static PoolManager? Instance { get => Kept.Value; private set => Kept.Value = value; }

    protected override void Awake()
    {
        if (!Kept.Claim(this)) return;
        foreach (var pool in _poolObjects)
        {
            for (int i = 0; i < pool.initCreate; i++)
            {
                if (pool.objectPool is null) break;
                var go = Instantiate(pool.objectPool, transform);
                go.transform.position = Vector3.Zero;
                go.transform.rotation = Quaternion.Identity;
                go.SetActive(false);
                pool.lstObjectWasPool.Add(go);
            }
            _mapper.TryAdd(pool.typePool, pool);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public GameObject? GetObjectByType(TypePool type, Vector3 pos, Quaternion quater) => Place(type, null, pos, quater, reuse: true);

    public GameObject? SpawnObjectByType(TypePool type, Transform? parent, Vector3 pos, Quaternion quater) => Place(type, parent, pos, quater, reuse: false);

    /// <summary>Reuse or make an object under <paramref name="parent"/> at local position <paramref name="pos"/>, rotation reset.</summary>
    public GameObject? SpawnFXByType(TypePool type, Transform? parent, Vector3 pos, Quaternion quater)
    {
        if (!_mapper.TryGetValue(type, out var pool)) return null;
        var list = pool.lstObjectWasPool;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (!go.IsAlive() || go.activeSelf) continue;
            go.transform.SetParent(parent ?? transform, false);
            go.transform.localPosition = pos;
            go.transform.rotation = Quaternion.Identity;
            go.SetActive(true);
            return go;
        }
        if (pool.objectPool is null) return null;
        var made = Instantiate(pool.objectPool, parent ?? transform);
        made.transform.localPosition = pos;
        made.transform.rotation = Quaternion.Identity;
        made.SetActive(true);
        Keep(list, made);
        Log.Warning("INIT POOL INSTACE = " + type);
        return made;
    }

    private GameObject? Place(TypePool type, Transform? parent, Vector3 pos, Quaternion rot, bool reuse)
    {
        if (!_mapper.TryGetValue(type, out var pool)) return null;
        var list = pool.lstObjectWasPool;
        if (reuse)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var go = list[i];
                if (!go.IsAlive() || go.activeSelf) continue;
                go.transform.position = pos;
                go.transform.rotation = rot;
                go.SetActive(true);
                return go;
            }
        }
        if (pool.objectPool is null) return null;
        var made = Instantiate(pool.objectPool, parent ?? transform);
        made.transform.position = pos;
        made.transform.rotation = rot;
        made.SetActive(true);
        Keep(list, made);
        Log.Warning("INIT POOL INSTACE = " + type);
        return made;
    }

    // Objects made under a scene's parent die with that scene: drop them from the books as the list grows.
    private static void Keep(List<GameObject> list, GameObject made)
    {
        list.RemoveAll(static g => !g.IsAlive());
        list.Add(made);
    }

    public void Despawn(TypePool type, GameObject instance)
    {
        if (!_mapper.TryGetValue(type, out var pool)) return;
        if (pool.lstObjectWasPool.Contains(instance) && instance.IsAlive()) instance.SetActive(false);
    }

    public void HidePool(TypePool typePool)
    {
        if (!_mapper.TryGetValue(typePool, out var pool)) return;
        foreach (var go in pool.lstObjectWasPool) if (go.IsAlive()) go.SetActive(false);
    }

    public void HideAllPool()
    {
        foreach (var pool in _poolObjects)
            foreach (var go in pool.lstObjectWasPool) if (go.IsAlive()) go.SetActive(false);
    }

    /// <summary>A random kind from every entry but the last (the last is never drawn; one entry is always returned).</summary>
    public TypePool GetRandomBubble()
    {
        int count = _typePools.Count;
        if (count == 0) throw new InvalidOperationException("No bubble kinds are configured");
        return _typePools[Rand.Range(0, count - 1)];
    }

    public GameObject? SpawnObject(GameObject? template)
    {
        if (template is null)
        {
            Log.Error("SpawnObject: the template is missing");
            return null;
        }
        if (poolDestroy is null)
        {
            Log.Error("SpawnObject: no spawn pool is configured");
            return null;
        }
        var inst = poolDestroy.Spawn(template);
        var element = inst.GetComponent<PoolElement>();
        if (element is not null) element.pool = poolDestroy;
        return inst;
    }

    public void DespawnObject(GameObject? instance)
    {
        if (instance is null) return;
        if (poolDestroy is not null && poolDestroy.IsSpawned(instance))
        {
            poolDestroy.Despawn(instance);
            instance.transform.SetParent(poolDestroy.transform, false);
        }
        else if (instance.IsAlive())
        {
            instance.SetActive(false);
        }
    }
}

/// <summary>An element of the general spawn pool that remembers which pool made it.</summary>
public class PoolElement : Component
{
    public SpawnPool? pool;

    public void AssignSelf(SpawnPool p) => pool = p;

    public void DespawnSelf()
    {
        try
        {
            // An element that a pool owns goes back through that pool's owner; only strays are destroyed.
            if (pool is null) Destroy(gameObject);
        }
        catch (Exception e)
        {
            Log.Error("[Exception]" + e);
        }
    }

    public void DespawnSelf(float delay) => Tween.DelayedCall(delay, DespawnSelf, ignoreTimeScale: true).SetTarget(this);

    public virtual void OnSpawned() { }
    public virtual void OnDespawned() { }
    public virtual void SetPosition(Vector3 position) => transform.position = position;
    public virtual void SetRotation(Quaternion rotation) => transform.rotation = rotation;
    public virtual void SetScale(Vector3 scale) => transform.localScale = scale;
    public virtual void SetEulerAngles(Vector3 angles) => transform.eulerAngles = angles;
}

/// <summary>Gives itself back a short while after each activation.</summary>
public sealed class AutoDespawn : PoolElement
{
    public float timeLife = 0.2f;

    protected override void OnEnable() => DespawnSelf(timeLife);
}

public enum PoolType
{
    Piece = 0, Block = 50, MoneyBlock = 51, GoldCollect = 100, SmokeFx = 101, Explosion_2 = 102, Explosion_6 = 103,
}

public sealed class PoolData
{
    public PoolType poolType;
    public GameObject? template;
}

/// <summary>Templates by pool type (carried by the framework; the game looks none up this way).</summary>
public sealed class PoolAsset
{
    public List<PoolData> poolDataList = new();

    public GameObject? GetPoolElement(PoolType type)
    {
        foreach (var d in poolDataList) if (d.poolType == type) return d.template;
        return null;
    }
}
