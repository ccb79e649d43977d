/*
 * Reuses game objects instead of instantiating and destroying them each time. PoolManager maps a
 * template to its ObjectPool, which keeps parked clones on a stack; Pop activates one, or makes
 * one if autoExtend is set, and Push parks it again. Each clone carries a PoolableObjectInfo
 * pointing back to its pool, so ObjectPoolHelper can return it without knowing where it came from.
 * Components that implement IPoolCallback are told about both moves. The inPool flag and the stack
 * must agree, since ReturnToPool trusts the flag.
 */
using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Components that want to hear when their object leaves or enters a pool.</summary>
public interface IPoolCallback
{
    /// <summary>
    /// Called on every take, whether the clone is new or reused, so per-use state can be reset
    /// here. It comes before OnPop.
    /// </summary>
    void OnCreateFromPool();
    /// <summary>
    /// Called on every park, including the first one of clones made ahead in Start, which nobody
    /// has taken yet.
    /// </summary>
    void OnReturnToPool();
    /// <summary>
    /// Sent only to components on the pooled object itself, after the hierarchy has heard
    /// OnCreateFromPool.
    /// </summary>
    void OnPop();
    /// <summary>
    /// Sent only to components on the pooled object itself, after OnReturnToPool and before the
    /// object is moved away and deactivated.
    /// </summary>
    void OnPush();
}

/// <summary>Inactive clones of one template, handed out last-parked first.</summary>
public class ObjectPool : Behaviour
{
    public GameObject? prefab;
    public Transform? Parent;
    public int preInstantiateCount;
    /// <summary>
    /// When false, the pool never grows on demand: once the stack is empty, Pop returns null.
    /// </summary>
    public bool autoExtend;
    /// <summary>
    /// Copy of stack.Count, refreshed at the end of a successful take and of each Push;
    /// GetObjectsCount reads the stack itself.
    /// </summary>
    public int currentCount;
    public int countInPool;

    [NonSerialized] private readonly Stack<GameObject> stack = new();
    public readonly Vector3 GO_POOL_POSITION = new(0f, 0f, -1000f);

    // Reused for the callback walks so that taking and parking allocate nothing.
    [NonSerialized] private readonly List<IPoolCallback> callbacks = new();

    public virtual GameObject? Pop(Action<GameObject>? preAction = null) => Take(preAction, null, false);

    /// <summary><see cref="Pop(Action{GameObject})"/> with the object put under <paramref name="parent"/> first (no closure to make).</summary>
    public GameObject? Pop(Transform? parent) => Take(null, parent, true);

    /// <summary>
    /// Shared body of both Pop overloads. setParent is separate from parent because a null parent
    /// is a valid request in the Transform overload, while the other overload must leave the parent
    /// alone.
    /// </summary>
    private GameObject? Take(Action<GameObject>? preAction, Transform? parent, bool setParent)
    {
        GameObject? go;
        // PopObject may still give null when every parked clone was destroyed, so the next step
        // tests go and not the count.
        go = stack.Count > 0 ? PopObject() : null;
        if (go is null && autoExtend) go = CreateNewObject();
        if (go is null) return null;

        go.SetActive(true);
        var info = go.GetComponent<PoolableObjectInfo>();
        // Cleared before preAction and the callbacks run, so they already see the object as taken.
        if (info is not null) info.inPool = false;
        if (setParent) go.Transform.SetParent(parent, false);
        // Runs before any callback, so listeners find the object already set up by the taker.
        preAction?.Invoke(go);

        callbacks.Clear();
        // First the whole hierarchy, then below only the object's own components, for the two
        // different events. The list is cleared between the walks so that no listener from the
        // first hears the second.
        go.GetComponentsInChildren(callbacks, false);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.CreateFromPool);
        callbacks.Clear();
        go.GetComponents(callbacks);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.Pop);
        // Emptied at the end so the kept list does not hold references to the components.
        callbacks.Clear();

        currentCount = stack.Count;
        return go;
    }

    public virtual void Push(GameObject? go)
    {
        if (go.IsNull()) return;
        var info = go!.GetComponent<PoolableObjectInfo>();
        // Push does not test this flag itself; the test against parking twice is in
        // PoolableObjectInfo.ReturnToPool.
        if (info is not null) info.inPool = true;
        PushObject(go);

        callbacks.Clear();
        // Listeners are told while the object is still in its place and not yet deactivated by
        // this method; the move and SetActive(false) follow.
        go.GetComponentsInChildren(callbacks, false);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.ReturnToPool);
        callbacks.Clear();
        go.GetComponents(callbacks);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.Push);
        callbacks.Clear();

        go.Transform.Position = GO_POOL_POSITION;
        // Parent is null until Start has run, unless it was set beforehand, so an object parked
        // earlier goes under the manager's shared root.
        if (Parent.IsNull()) go.Transform.SetParent(PoolManager.Instance.PoolObjectsRoot, true);
        else if (go.Transform.Parent != Parent) go.Transform.SetParent(Parent, true);
        go.SetActive(false);
        currentCount = stack.Count;
    }

    protected override void Start()
    {
        // Replaces any Parent set before, so from here on clones are parked under the pool's own
        // object.
        Parent = Transform;
        // With preInstantiateCount 3, three clones are made and parked and currentCount ends at 3;
        // the next Pop hands out the third one made and leaves 2.
        for (int i = 0; i < preInstantiateCount; i++)
        {
            var go = CreateNewObject();
            // Null means the prefab is missing, so further rounds would only log the same error
            // again.
            if (go is null) break;
            Push(go);
        }
    }

    public virtual int GetObjectsCount() => stack.Count;

    public int GetStackLenght() => GetObjectsCount();

    public virtual void PushObject(GameObject go) => stack.Push(go);

    /// <summary>The last parked clone; clones destroyed while parked (their scene went away) are skipped.</summary>
    public virtual GameObject? PopObject()
    {
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            // Destroyed clones are dropped for good on the way: with A below a destroyed B, B is
            // discarded and A is returned.
            if (!go.IsNull()) return go;
        }
        return null;
    }

    /// <summary>
    /// Takes the top entry as it is, without activation, callbacks or the destroyed test that
    /// PopObject makes.
    /// </summary>
    public GameObject? PopObjectForUnload() => stack.Count > 0 ? stack.Pop() : null;

    /// <summary>
    /// Returns a clone that is not on the stack: Take hands it out directly, while Start has to
    /// Push it.
    /// </summary>
    public virtual GameObject? CreateNewObject()
    {
        if (prefab.IsNull())
        {
            CustomDebug.LogError("Missing prefab in pool : " + Name);
            return null;
        }
        var go = Instantiate(prefab!);
        go.Name = prefab!.Name;
        // A prefab may already carry the component, and a second one is not added. Either way, the
        // clone is then bound to this pool.
        var info = go.GetComponent<PoolableObjectInfo>() ?? go.AddComponent<PoolableObjectInfo>();
        info.poolReference = this;
        return go;
    }

    private enum PoolEvent { CreateFromPool, ReturnToPool, Pop, Push }

    /// <summary>
    /// An exception is logged and not passed on, so the remaining listeners are still called and
    /// Take or Push runs to its end.
    /// </summary>
    private static void Notify(IPoolCallback target, PoolEvent e)
    {
        // One faulty listener must not leave the object half taken or half parked.
        try
        {
            switch (e)
            {
                case PoolEvent.CreateFromPool: target.OnCreateFromPool(); break;
                case PoolEvent.ReturnToPool: target.OnReturnToPool(); break;
                case PoolEvent.Pop: target.OnPop(); break;
                case PoolEvent.Push: target.OnPush(); break;
            }
        }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>Pool bookkeeping carried by every pooled clone.</summary>
public class PoolableObjectInfo : Behaviour
{
    public ObjectPool? poolReference;
    /// <summary>
    /// Written by ObjectPool when it takes or parks the object; true while it is parked.
    /// </summary>
    public bool inPool;
    public float distanceToPutToPoolX = -30f;
    public float distanceToPutToPoolRightX = -30f;
    public float distanceToPutToPoolY = -30f;
    public float distanceToPutToPoolZ = -30f;
    public bool checkX;
    public bool checkRightX;
    public bool checkY;
    public bool checkZ = true;
    public bool isDisappearDistanceZFixed;
    public bool checkLifeTime;
    public float lifeTime;
    public float lifeTimeCounter;
    [NonSerialized] private Transform? cachedTransform;

    public Transform CachedTransform => cachedTransform ??= Transform;

    /// <summary>Parks the object in its pool; an object already parked stays parked once.</summary>
    public void ReturnToPool()
    {
        // Without a live pool nothing happens and the object stays as it is.
        if (!poolReference.IsNull() && !inPool) poolReference!.Push(GameObject);
    }

    public ObjectPool GetPool()
    {
        // CheckPool must come first: it fills poolReference, which the return below takes as not
        // null.
        CheckPool();
        return poolReference!;
    }

    public void CheckPool()
    {
        // An object that no pool made, or whose pool was destroyed, gets the pool that uses the
        // object itself as template.
        if (poolReference.IsNull()) poolReference = PoolManager.Instance.PoolForObject(GameObject);
    }
}

/// <summary>Finds or makes the pool of a template.</summary>
public sealed class PoolManager : SingletonMonoBehaviour<PoolManager>
{
    public List<ObjectPool> pools = new();
    /// <summary>
    /// Keyed by the prefab's InstanceId, with one pool per prefab.
    /// </summary>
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
            // Prefers the registered instance and uses the component just added only when none is
            // registered.
            return InstanceIfExist ?? created;
        }
    }

    public Transform PoolObjectsRoot
    {
        get
        {
            // Checked on each read, so a root that was destroyed is replaced by a new one.
            if (poolObjectsRoot.IsNull()) poolObjectsRoot = new GameObject("PoolObjectsRoot").Transform;
            return poolObjectsRoot!;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        pools.Clear();
        // Fills the public list with the pools placed under this object; those without a prefab,
        // or with one already mapped, stay in it but get no map entry.
        GameObject.GetComponentsInChildren(pools, true);
        foreach (var pool in pools)
        {
            if (pool.prefab.IsNull())
            {
                CustomDebug.LogError("Missing prefab in pool : " + pool.Name);
                continue;
            }
            int id = pool.prefab!.InstanceId;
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
        // Needed because a pool made here has preInstantiateCount 0 and an empty stack; its clones
        // are made on demand.
        pool.autoExtend = true;
        pools.Add(pool);
        // Overwrites the entry of a destroyed pool, which FindPool has just reported as missing.
        poolMap[template.InstanceId] = pool;
        return pool;
    }

    public ObjectPool? FindPool(GameObject? template)
    {
        if (template is null) return null;
        return poolMap.TryGetValue(template.InstanceId, out var pool) && !pool.IsNull() ? pool : null;
    }

    public void RemoveObjectPool(ObjectPool? pool)
    {
        if (pool.IsNull()) return;
        pools.Remove(pool!);
        // The identity test matters when two pools share a prefab: removing the unmapped one must
        // not unmap the other.
        if (pool!.prefab is not null && poolMap.TryGetValue(pool.prefab.InstanceId, out var mapped) && mapped == pool)
            poolMap.Remove(pool.prefab.InstanceId);
    }
}

public static class ObjectPoolHelper
{
    /// <summary>Back to its pool when it came from one; destroyed otherwise.</summary>
    public static void ReturnToPool(GameObject? go)
    {
        if (go.IsNull()) return;
        var info = go!.GetComponent<PoolableObjectInfo>();
        // Having the component means the object belongs to pooling, so it is left to its pool and
        // not destroyed here.
        if (info is not null) info.ReturnToPool();
        else EngineObject.Destroy(go);
    }

    public static GameObject Clone(GameObject template, bool autocreatepool = true, Action<GameObject>? preAction = null)
    {
        ObjectPool? pool = null;
        var info = template.GetComponent<PoolableObjectInfo>();
        if (info is not null)
        {
            // Lets a template that carries the component but has no live pool get one before
            // poolReference is read. For a clone made by a pool, this is the pool that made it.
            info.CheckPool();
            pool = info.poolReference;
        }
        else if (autocreatepool) pool = PoolManager.Instance.PoolForObject(template);

        // Null when pooling was declined, or when the pool is empty and may not or cannot extend;
        // the caller still gets a copy, made outside the pool.
        var result = pool?.Pop(preAction);
        if (result is not null) return result;
        var clone = EngineObject.Instantiate(template);
        clone.Name = template.Name;
        return clone;
    }
}
