namespace Prismfall.Engine.Core;

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;

    /// <summary>Creates an active object in the world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, isTemplate: false) { }

    internal GameObject(string name, World world, bool isTemplate)
    {
        Name = name;
        World = world;
        world.NoteObjectMade();
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.AttachTo(this);
        components.Add(Transform);
        if (!isTemplate)
        {
            world.Scenes.AdoptNewRoot(this);
            world.Lifecycle.RefreshActivation(this);
        }
    }

    /// <summary>Makes an inactive-by-nature template root: never awakes, never updates, only cloned.</summary>
    public static GameObject CreateTemplate(string name) => new(name, World.Current, isTemplate: true);

    public World World { get; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Part of a template tree: such objects are prototypes and never run.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The scene of this object's root (null for templates).</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    /// <summary>Set on roots only.</summary>
    internal Scene? RootScene { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active; templates are never active in the hierarchy.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.Lifecycle.RefreshActivation(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{Name}'");
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one Transform");
        var c = (Component)Activator.CreateInstance(type)!;
        c.AttachTo(this);
        components.Add(c);
        World.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>Used by cloning: adds an already-made component without waking it.</summary>
    internal void AddComponentInstance(Component c)
    {
        c.AttachTo(this);
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>
    /// Depth first, this object first. Without <paramref name="includeInactive"/> only objects active in the hierarchy
    /// count, so nothing is found at or under an inactive object; in a template its own active flags decide.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => CountsInChildSearch(includeInactive) ? FindInTree<T>(includeInactive) : null;

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds what <see cref="GetComponentInChildren{T}"/> would look at, in the same order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (CountsInChildSearch(includeInactive)) CollectInTree(results, includeInactive);
    }

    // Templates never become active in the hierarchy: the search starts at the template object as if it were.
    private bool CountsInChildSearch(bool includeInactive)
        => !IsDestroyed && (includeInactive || ActiveInHierarchy || IsTemplate);

    // Below a counted object a child counts when it is active itself.
    private static bool CountsBelow(GameObject child, bool includeInactive)
        => !child.IsDestroyed && (includeInactive || child.activeSelf);

    private T? FindInTree<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            if (!CountsBelow(child.GameObject, includeInactive)) continue;
            var found = child.GameObject.FindInTree<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private void CollectInTree<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.children)
            if (CountsBelow(child.GameObject, includeInactive)) child.GameObject.CollectInTree(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lookups ----

    /// <summary>The first active object with this name, searched through loaded scenes in load order.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindActiveByName(name);

    /// <summary>Keeps the object (a root, or the root above it) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.World.Scenes.MoveToPersistent(go);
}
