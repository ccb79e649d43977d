using System.Numerics;

namespace Prismfall.Framework;

/// <summary>Inactive clones of one template, handed out last-parked first.</summary>
public class ObjectPool : Behaviour
{
    public GameObject? prefab;
    public Transform? Parent;
    public int preInstantiateCount;
    public bool autoExtend;
    public int currentCount;
    public int countInPool;

    [NonSerialized] private readonly Stack<GameObject> stack = new();
    public readonly Vector3 GO_POOL_POSITION = new(0f, 0f, -1000f);

    /// <summary>Clones this pool has made so far, handed out or parked (what a measure of its peaks reads).</summary>
    public int MadeCount { get; private set; }

    // Reused for the callback walks so that taking and parking allocate nothing.
    [NonSerialized] private readonly List<IPoolCallback> callbacks = new();

    public virtual GameObject? Pop(Action<GameObject>? preAction = null) => Take(preAction, null, false);

    /// <summary><see cref="Pop(Action{GameObject})"/> with the object put under <paramref name="parent"/> first (no closure to make).</summary>
    public GameObject? Pop(Transform? parent) => Take(null, parent, true);

    private GameObject? Take(Action<GameObject>? preAction, Transform? parent, bool setParent)
    {
        GameObject? go;
        go = stack.Count > 0 ? PopObject() : null;
        if (go is null && autoExtend) go = CreateNewObject();
        if (go is null) return null;

        go.SetActive(true);
        var info = go.GetComponent<PoolableObjectInfo>();
        if (info is not null) info.inPool = false;
        if (setParent) go.Transform.SetParent(parent, false);
        preAction?.Invoke(go);

        callbacks.Clear();
        go.GetComponentsInChildren(callbacks, false);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.CreateFromPool);
        callbacks.Clear();
        go.GetComponents(callbacks);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.Pop);
        callbacks.Clear();

        currentCount = stack.Count;
        return go;
    }

    public virtual void Push(GameObject? go)
    {
        if (go.IsNull()) return;
        var info = go!.GetComponent<PoolableObjectInfo>();
        if (info is not null) info.inPool = true;
        PushObject(go);

        callbacks.Clear();
        go.GetComponentsInChildren(callbacks, false);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.ReturnToPool);
        callbacks.Clear();
        go.GetComponents(callbacks);
        for (int i = 0; i < callbacks.Count; i++) Notify(callbacks[i], PoolEvent.Push);
        callbacks.Clear();

        go.Transform.Position = GO_POOL_POSITION;
        if (Parent.IsNull()) go.Transform.SetParent(PoolManager.Instance.PoolObjectsRoot, true);
        else if (go.Transform.Parent != Parent) go.Transform.SetParent(Parent, true);
        go.SetActive(false);
        currentCount = stack.Count;
    }

    // A pool made in the last frame of a level's filling starts in play: the room for its first parked copies is made
    // as it is made, and its start finds it.
    protected override void Awake()
    {
        base.Awake();
        Transform.MakeChildRoom(Math.Max(FirstRoom, preInstantiateCount));
    }

    private const int FirstRoom = 4;

    protected override void Start()
    {
        Parent = Transform;
        Parent.MakeChildRoom(MadeCount);
        for (int i = 0; i < preInstantiateCount; i++)
        {
            var go = CreateNewObject();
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
            if (!go.IsNull()) return go;
        }
        return null;
    }

    public GameObject? PopObjectForUnload() => stack.Count > 0 ? stack.Pop() : null;

    public virtual GameObject? CreateNewObject()
    {
        if (prefab.IsNull())
        {
            CustomDebug.LogError("Missing prefab in pool : " + Name);
            return null;
        }
        var go = Instantiate(prefab!);
        MadeCount++;
        // Room to park every copy made, in the stack and under the pool: a busy moment's copies all coming back grow
        // nothing in play.
        stack.EnsureCapacity(MadeCount);
        if (Parent.IsAlive()) Parent!.MakeChildRoom(MadeCount);
        go.Name = prefab!.Name;
        var info = go.GetComponent<PoolableObjectInfo>() ?? go.AddComponent<PoolableObjectInfo>();
        info.poolReference = this;
        return go;
    }

    private enum PoolEvent { CreateFromPool, ReturnToPool, Pop, Push }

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
