namespace Prismfall.Engine.Core;

public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;

    /// <summary>The object, or null before it is attached; never throws (the render walk asks for it ahead).</summary>
    internal GameObject? AttachedObject => gameObject;

    public override string Name
    {
        get => gameObject?.Name ?? string.Empty;
        set { if (gameObject is not null) gameObject.Name = value; }
    }

    internal virtual void AttachTo(GameObject owner) => gameObject = owner;

    internal bool Awoken { get; set; }

    /// <summary>OnDestroy has run (or the component never woke and was dropped).</summary>
    internal bool Torn { get; set; }

    /// <summary>Position in the world's creation order (set when the component first wakes).</summary>
    internal long CreationOrder { get; set; } = -1;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called once, when the component first exists in an active object (inside Instantiate or AddComponent).</summary>
    protected virtual void Awake() { }

    /// <summary>Called last, when the component or its object is torn down.</summary>
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnDestroy() => OnDestroy();
}

/// <summary>A component with an enabled switch and the per-frame lifecycle.</summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || GameObject.IsTemplate) return;
            GameObject.World.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Enabled, awake and in an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Awoken && GameObject.ActiveInHierarchy;

    internal bool EnabledCalled { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal long EnabledFrame { get; set; } = -1;

    protected virtual void OnEnable() { }
    internal void InvokeOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void InvokeStart() => Start();
    protected virtual void Update() { }
    internal void InvokeUpdate() => Update();
    protected virtual void FixedUpdate() { }
    internal void InvokeFixedUpdate() => FixedUpdate();
    protected virtual void LateUpdate() { }
    internal void InvokeLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void InvokeOnDisable() => OnDisable();

    // ---- routines ----

    internal List<Coroutine>? routines;

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => GameObject.World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.World.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.World.Coroutines.StopAll(this);
}
