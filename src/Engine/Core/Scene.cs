/*
 * Groups root objects into scenes and loads, unloads, merges and searches those scenes for one
 * world. Load and unload requests become AsyncOperation entries in a pending list, and
 * ProcessPendingOperations carries each out on a later frame, then marks it done and raises
 * Completed. A new root object joins whichever scene is active, so a load makes its scene active
 * while the builder runs. Scene membership is held twice, in the scene's roots list and in the
 * object's RootScene, and the two have to change together. The persistent scene stays out of the
 * loaded list, which keeps it clear of single-mode loads.
 */
namespace Prismfall.Engine.Core;

public sealed class Scene
{
    private static int nextHandle;
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        Handle = Interlocked.Increment(ref nextHandle);
    }

    public string Name { get; set; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsPersistent { get; }

    public int RootCount => roots.Count;

    /// <summary>Live roots in load order.</summary>
    public GameObject[] GetRootGameObjects()
    {
        // Destroyed roots can still be listed until their teardown, so the live ones are counted
        // first to size the array exactly.
        int live = 0;
        foreach (var r in roots) if (!r.IsDestroyed) live++;
        var result = new GameObject[live];
        int i = 0;
        foreach (var r in roots) if (!r.IsDestroyed) result[i++] = r;
        return result;
    }

    internal void AddRoot(GameObject go)
    {
        go.RootScene = this;
        // The check keeps a root from being listed twice when it is added again to the same scene.
        if (!roots.Contains(go)) roots.Add(go);
    }

    /// <summary>
    /// Leaves go.RootScene set; a caller that keeps the object alive follows with AddRoot or clears
    /// the field itself.
    /// </summary>
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"Scene {Name} #{Handle}";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A load or unload in progress; done on a later frame than the one that asked for it.</summary>
public sealed class AsyncOperation
{
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when done (also for handlers added after completion: they run at once).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    private event Action<AsyncOperation>? completed;

    internal long RequestFrame;
    internal Action? Work;

    internal void Finish()
    {
        // Set before the handlers run, so one that subscribes from inside a callback is invoked at
        // once instead of being stored and lost.
        IsDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }
}

/// <summary>Scene builders by name, loaded scenes in load order, a persistent scene and the active scene.</summary>
public sealed class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly List<AsyncOperation> pending = new();

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        ActiveScene = new Scene("Main") { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    public Scene Persistent { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order (the persistent scene not included).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Registers the code that fills a scene of this name. Shared by every world.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        lock (builders) builders[name] = builder;
    }

    public static bool IsRegistered(string name)
    {
        lock (builders) return builders.ContainsKey(name);
    }

    public void SetActiveScene(Scene scene)
    {
        // A scene still being built, already unloaded or persistent is ignored without an error.
        if (scene.IsLoaded && !scene.IsPersistent) ActiveScene = scene;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name && s.IsLoaded) return s;
        return null;
    }

    /// <summary>
    /// Usable at once, but it neither becomes active nor raises SceneLoaded.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var s = new Scene(name) { IsLoaded = true };
        loaded.Add(s);
        return s;
    }

    /// <summary>Starts a load that finishes on a later frame. An unknown name logs and gives null.</summary>
    public AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        Action<Scene>? builder;
        // Looked up at request time: registering another builder under this name before the load
        // runs does not affect it.
        lock (builders) builders.TryGetValue(name, out builder);
        if (builder is null)
        {
            Log.Error($"Scene '{name}' is not registered");
            return null;
        }
        var op = new AsyncOperation { RequestFrame = world.Time.FrameCount };
        op.Work = () =>
        {
            // Walks a copy because UnloadNow removes from the loaded list, and adds to it when the
            // last scene goes.
            if (mode == LoadSceneMode.Single)
                foreach (var s in loaded.ToArray()) UnloadNow(s);
            var scene = new Scene(name);
            loaded.Add(scene);
            var previous = ActiveScene;
            // Objects the builder creates are adopted by the active scene, so this must come
            // before the builder call.
            ActiveScene = scene;
            try { builder(scene); }
            catch (Exception ex) { Log.Exception(ex); }
            finally
            {
                // An additive load hands the active role back even if the builder threw, unless
                // the previous scene was unloaded or merged away meanwhile.
                if (mode == LoadSceneMode.Additive && previous.IsLoaded) ActiveScene = previous;
            }
            // Reached after a failed builder too: the error is logged and the scene counts as
            // loaded with whatever was made.
            scene.IsLoaded = true;
            op.Scene = scene;
            SceneLoaded?.Invoke(scene, mode);
        };
        pending.Add(op);
        return op;
    }

    /// <summary>Unloads on a later frame: the roots are destroyed, then <see cref="SceneUnloaded"/> is raised.</summary>
    public AsyncOperation? UnloadSceneAsync(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded || scene.IsPersistent) return null;
        var op = new AsyncOperation { RequestFrame = world.Time.FrameCount, Scene = scene };
        op.Work = () => UnloadNow(scene);
        pending.Add(op);
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        // Two unloads may be queued for one scene; the second stops here, so SceneUnloaded is
        // raised once.
        if (!scene.IsLoaded) return;
        foreach (var root in scene.roots.ToArray()) world.DestroyImmediate(root);
        scene.roots.Clear();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        // The longest-loaded remaining scene takes over; with none left an empty "Main" is made,
        // so new roots still have a scene to join.
        if (ActiveScene == scene)
            ActiveScene = loaded.Count > 0 ? loaded[0] : CreateScene("Main");
        SceneUnloaded?.Invoke(scene);
    }

    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent is not null) { Log.Error("Only root objects can move between scenes"); return; }
        go.Scene?.RemoveRoot(go);
        scene.AddRoot(go);
    }

    /// <summary>Moves every root of <paramref name="source"/> into <paramref name="destination"/> and drops the source.</summary>
    public void MergeScenes(Scene source, Scene destination)
    {
        if (source == destination) return;
        // Objects move over alive, after the destination's own roots, and SceneUnloaded is not
        // raised.
        foreach (var r in source.roots.ToArray()) { source.RemoveRoot(r); destination.AddRoot(r); }
        source.IsLoaded = false;
        loaded.Remove(source);
        if (ActiveScene == source) ActiveScene = destination;
    }

    internal void ProcessPendingOperations()
    {
        if (pending.Count == 0) return;
        long frame = world.Time.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            // An operation requested in frame 10 runs in frame 11 at the earliest; one queued by
            // another's work during this loop waits as well.
            if (op.RequestFrame >= frame) continue;
            // Removed before it runs, and the index steps back so the entry that slides into this
            // slot is not skipped.
            pending.RemoveAt(i--);
            try { op.Work?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex); }
            // Runs even when the work threw, so IsDone means finished, not succeeded.
            op.Finish();
        }
    }

    internal void AdoptNewRoot(GameObject go) => ActiveScene.AddRoot(go);

    internal void MoveToPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    internal void OnReparented(GameObject go, GameObject? newParent)
    {
        if (newParent is null)
        {
            // Becomes a root of the scene its old root belonged to (already detached), or the active scene.
            (go.RootScene ?? ActiveScene).AddRoot(go);
        }
        else
        {
            // A child holds no scene of its own; GameObject.Scene reads it from the topmost
            // parent.
            go.RootScene?.RemoveRoot(go);
            go.RootScene = null;
        }
    }

    internal GameObject? FindActiveByName(string name)
    {
        // Includes a scene whose builder is still running, since it is listed before it is marked
        // loaded.
        foreach (var s in loaded)
            foreach (var r in s.roots)
            {
                var f = FindIn(r, name);
                if (f is not null) return f;
            }
        foreach (var r in Persistent.roots)
        {
            var f = FindIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // An inactive object rules out its whole subtree, as nothing below it can be active in the
        // hierarchy.
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.children)
        {
            var f = FindIn(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }
}
