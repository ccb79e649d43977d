/*
 * Maps each template's InstanceId to the pool that clones it. Awake collects the pools already
 * placed under the manager's object, and PoolForObject adds a self-extending pool the first time a
 * template without one is asked for. The pools list and poolMap are kept side by side: the list
 * may also hold pools that were refused a map entry.
 */
using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Finds or makes the pool of a template.</summary>
public sealed class PoolManager : SingletonMonoBehaviour<PoolManager>
{
    public List<ObjectPool> pools = new();
    [NonSerialized] private readonly Dictionary<int, ObjectPool> poolMap = new();
    [NonSerialized] private Transform? poolObjectsRoot;

    /// <summary>The registered manager, or a new "PoolManager" object; unlike other managers never blocked.</summary>
    public static new PoolManager Instance
    {
        get
        {
            var existing = InstanceIfExist;
            if (existing is not null) return existing;
            var go = new GameObject("PoolManager");
            var created = go.AddComponent<PoolManager>();
            // The new component is returned itself if it has not become the registered instance.
            return InstanceIfExist ?? created;
        }
    }

    public Transform PoolObjectsRoot
    {
        get
        {
            // Made on first use, and made again if the earlier root was destroyed.
            if (poolObjectsRoot.IsNull()) poolObjectsRoot = new GameObject("PoolObjectsRoot").Transform;
            return poolObjectsRoot!;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        pools.Clear();
        GameObject.GetComponentsInChildren(pools, true);
        foreach (var pool in pools)
        {
            if (pool.prefab.IsNull())
            {
                CustomDebug.LogError("Missing prefab in pool : " + pool.Name);
                continue;
            }
            int id = pool.prefab!.InstanceId;
            // The first pool found for a prefab keeps the entry; a later one is logged and stays
            // only in the list.
            if (poolMap.ContainsKey(id))
            {
                CustomDebug.LogError("Duplicate : " + pool.prefab.Name);
                continue;
            }
            poolMap[id] = pool;
        }
    }

    public ObjectPool PoolForObject(GameObject template)
    {
        var found = FindPool(template);
        if (found is not null) return found;
        var go = new GameObject(template.Name + "Pool");
        go.Transform.Position = Vector3.Zero;
        go.Transform.SetParent(Transform, true);
        var pool = go.AddComponent<ObjectPool>();
        pool.prefab = template;
        // The pool starts empty, so without this its first Pop would return null.
        pool.autoExtend = true;
        pools.Add(pool);
        poolMap[template.InstanceId] = pool;
        return pool;
    }

    public ObjectPool? FindPool(GameObject? template)
    {
        if (template is null) return null;
        // A destroyed pool counts as missing, so PoolForObject then replaces its entry.
        return poolMap.TryGetValue(template.InstanceId, out var pool) && !pool.IsNull() ? pool : null;
    }

    public void RemoveObjectPool(ObjectPool? pool)
    {
        if (pool.IsNull()) return;
        pools.Remove(pool!);
        // Unmaps only if the entry is this very pool; removing a duplicate must leave the mapped
        // one findable.
        if (pool!.prefab is not null && poolMap.TryGetValue(pool.prefab.InstanceId, out var mapped) && mapped == pool)
            poolMap.Remove(pool.prefab.InstanceId);
    }
}
