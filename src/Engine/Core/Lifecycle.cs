using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Prismfall.Engine.Core;

/// <summary>
/// Awake, OnEnable, Start, the per-frame calls, OnDisable and OnDestroy, with the order rules:
/// Awake inside Instantiate/AddComponent (for active objects) followed at once by OnEnable; Start on the first frame
/// that begins after the behaviour was enabled; OnDisable on every deactivation and before destroy; OnDestroy last.
/// </summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Overrides { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly ConcurrentDictionary<Type, Overrides> overrideCache = new();

    private readonly World world;
    private readonly List<Behaviour?> updates = new();
    private readonly List<Behaviour?> fixedUpdates = new();
    private readonly List<Behaviour?> lateUpdates = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startScratch = new();
    private long creationCounter;
    private bool needsCompact;

    public Lifecycle(World world) => this.world = world;

    private static Overrides GetOverrides(Type t) => overrideCache.GetOrAdd(t, static type =>
    {
        var o = Overrides.None;
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (type.GetMethod("Update", F, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.Update;
        if (type.GetMethod("FixedUpdate", F, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.FixedUpdate;
        if (type.GetMethod("LateUpdate", F, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) o |= Overrides.LateUpdate;
        return o;
    });

    // ---- wake and enable ----

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsTemplate || !go.ActiveInHierarchy)
        {
            // Its class is learnt now: an object made switched off and first woken in play (a tutorial's hand at a
            // level's first shot) looks nothing up then.
            if (c is Behaviour learnt)
            {
                _ = GetOverrides(learnt.GetType());
                _ = learnt.OverriddenPhysicsCallbacks;
            }
            return;
        }
        Wake(c);
        if (c is Behaviour b && b.Enabled && go.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        c.CreationOrder = ++creationCounter;
        if (c is Behaviour b)
        {
            var o = GetOverrides(b.GetType());
            if ((o & Overrides.Update) != 0) updates.Add(b);
            if ((o & Overrides.FixedUpdate) != 0) fixedUpdates.Add(b);
            if ((o & Overrides.LateUpdate) != 0) lateUpdates.Add(b);
            _ = b.OverriddenPhysicsCallbacks; // learnt per class as it is made, not at its first contact in play
        }
        try { c.InvokeAwake(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        b.EnabledFrame = world.Time.FrameCount;
        QueueStart(b);
        try { b.InvokeOnEnable(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    // A flag instead of a list search: a picture enables thousands of behaviours in one frame.
    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued) return;
        b.StartQueued = true;
        pendingStarts.Add(b);
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        world.Coroutines.StopAll(b);
        try { b.InvokeOnDisable(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledCalled) Enable(b);
        else if (!b.Enabled && b.EnabledCalled) Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its subtree, waking, enabling or disabling as needed.</summary>
    public void RefreshActivation(GameObject go)
    {
        if (go.IsTemplate) return;
        var parent = go.Transform.Parent;
        bool active = go.ActiveSelf && !go.IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = active;
        var comps = go.components;
        if (active)
        {
            for (int i = 0; i < comps.Count && go.ActiveInHierarchy; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (!c.Awoken) Wake(c);
                if (c is Behaviour b && b.Enabled && !b.EnabledCalled && go.ActiveInHierarchy && !b.IsDestroyed) Enable(b);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.EnabledCalled) Disable(b);
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            RefreshActivation(children[i].GameObject);
    }

    // ---- per frame ----

    public void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        long frame = world.Time.FrameCount;
        startScratch.Clear();
        foreach (var b in pendingStarts) { b.StartQueued = false; startScratch.Add(b); }
        pendingStarts.Clear();
        foreach (var b in startScratch)
        {
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled || b.EnabledFrame >= frame)
            {
                // Not yet eligible: keep it for a later frame (it re-queues itself on its next enable too).
                if (b.EnabledCalled) QueueStart(b);
                continue;
            }
            b.Started = true;
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.Behaviour, b);
            try { b.InvokeStart(); }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }
        startScratch.Clear(); // kept, it would hold the last batch (a whole picture) until the next behaviour starts
    }

    private enum Pass { Update, FixedUpdate, LateUpdate }

    public void RunUpdates() => Run(updates, Pass.Update);
    public void RunFixedUpdates() => Run(fixedUpdates, Pass.FixedUpdate);
    public void RunLateUpdates() => Run(lateUpdates, Pass.LateUpdate);

    // The pass picks the call directly: no delegate between the loop and every behaviour's virtual call.
    private void Run(List<Behaviour?> list, Pass pass)
    {
        int n = list.Count; // behaviours added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            if (b.IsDestroyed) { list[i] = null; needsCompact = true; continue; }
            if (!b.Started || !b.EnabledCalled) continue;
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.Behaviour, b);
            try
            {
                switch (pass)
                {
                    case Pass.Update: b.InvokeUpdate(); break;
                    case Pass.FixedUpdate: b.InvokeFixedUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
            probe?.Exit();
        }
    }

    public void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        updates.RemoveAll(static b => b is null || b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b is null || b.IsDestroyed);
        lateUpdates.RemoveAll(static b => b is null || b.IsDestroyed);
    }

    // ---- destroy ----

    /// <summary>Destroyed counts as none from the call on: marks the object (and a subtree) at once.</summary>
    public void MarkDestroyed(EngineObject obj)
    {
        needsCompact = true;
        if (obj is GameObject go) MarkTree(go);
        else obj.IsDestroyed = true;
    }

    private static void MarkTree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.components) c.IsDestroyed = true;
        foreach (var child in go.Transform.children) MarkTree(child.GameObject);
    }


    public void Teardown(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (go.Transform.Torn) return;
            DisableTree(go);
            DestroyTree(go);
            var parent = go.Transform.Parent;
            if (parent is not null) go.Transform.DetachForDestroy();
            else go.Scene?.RemoveRoot(go);
            go.ActiveInHierarchy = false;
        }
        else if (obj is Component c)
        {
            if (c.Torn) return;
            c.Torn = true;
            if (c is Behaviour b && b.EnabledCalled) Disable(b);
            if (c.Awoken)
            {
                try { c.InvokeOnDestroy(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
            c.GameObject.components.Remove(c);
        }
    }

    // The walks below go over copies (OnDisable and OnDestroy may add, remove or destroy components and children); the
    // copies are rented, as whole pictures of objects are torn down in play, and a teardown nested inside another
    // rents its own.
    private void DisableTree(GameObject go)
    {
        var comps = Snapshot(go.components, out int n);
        for (int i = 0; i < n; i++)
            if (comps[i] is Behaviour b && b.EnabledCalled) Disable(b);
        GiveBack(comps, n);
        var children = Snapshot(go.Transform.children, out n);
        for (int i = 0; i < n; i++) DisableTree(children[i].GameObject);
        GiveBack(children, n);
    }

    private void DestroyTree(GameObject go)
    {
        world.NoteObjectTornDown();
        var comps = Snapshot(go.components, out int n);
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.Torn) continue;
            c.Torn = true;
            if (c.Awoken)
            {
                try { c.InvokeOnDestroy(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        GiveBack(comps, n);
        var children = Snapshot(go.Transform.children, out n);
        for (int i = 0; i < n; i++) DestroyTree(children[i].GameObject);
        GiveBack(children, n);
    }

    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    // Emptied first: a rented copy must not keep torn-down objects reachable.
    private static void GiveBack<T>(T[] copy, int count)
    {
        if (count == 0) return;
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
