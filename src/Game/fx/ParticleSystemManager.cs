using System.Numerics;
using Prismfall.Controls;
using Prismfall.Framework;
using Prismfall.Framework.Assets;

namespace Prismfall.Fx;

/// <summary>
/// Effects by name, each name with its own pool: <see cref="CreateSystem"/> takes one out and places it,
/// <see cref="PlaySystemOnce"/> fires and forgets one. While <see cref="isNeedAutoDestroyEffects"/> is on, a sweep
/// every <see cref="checkTime"/> seconds sends finished one-shots back to their pools.
/// </summary>
public class ParticleSystemManager : SingletonMonoBehaviour<ParticleSystemManager>
{
    /// <summary>Where the authored links live when the manager was made without them (made on demand).</summary>
    public const string SettingsAsset = "Settings/ParticleSystemManager";

    /// <summary>One link per effect template; the link's name is the effect's name.</summary>
    public List<AssetLink> systemHandlersAssetsLink = new();
    /// <summary>Whether finished one-shots are swept back to their pools.</summary>
    public bool isNeedAutoDestroyEffects = true;
    /// <summary>Seconds between two sweeps.</summary>
    public float checkTime = 1f;
    /// <summary>Effects whose pools are filled ahead, a few clones a frame from the manager's start.</summary>
    public List<EffectPrefill> preInstantiate = new();
    /// <summary>Clones made ahead per frame at the most, so filling the pools does not hitch a frame (six took 8 ms and more on a busy machine).</summary>
    public int prefillPerFrame = 3;

    [NonSerialized] private readonly Dictionary<string, AssetLink> cachedSystemAssetsLink = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Dictionary<string, ObjectPool> cachedPools = new(StringComparer.Ordinal);
    // Names whose template could not be had: asked for again every frame by some callers, told once.
    [NonSerialized] private readonly HashSet<string> missingNames = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<(int Order, ParticleSystem System)> sortingList = new();
    [NonSerialized] private readonly List<PooledEffect> existedParticleSystemHandlers = new();
    [NonSerialized] private readonly List<ParticleSystem> scratchSystems = new();
    [NonSerialized] private float currentTime;
    [NonSerialized] private PoolManager? cachedPoolManager;
    [NonSerialized] private int prefillIndex;
    [NonSerialized] private bool prefillBegun;
    // Copies made ahead by name since the filling began.
    [NonSerialized] private readonly Dictionary<string, int> prefillMade = new(StringComparer.Ordinal);
    [NonSerialized] private readonly Subscriptions subscriptions = new();
    [NonSerialized] private Action? shownHandler;

    private static readonly Comparison<(int Order, ParticleSystem System)> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>The authored part of the manager, as the content builder writes it.</summary>
    public sealed class Settings
    {
        public List<AssetLink> systemHandlersAssetsLink = new();
        public bool isNeedAutoDestroyEffects = true;
        public float checkTime = 1f;
        public List<EffectPrefill> preInstantiate = new();
    }

    public PoolManager CachedPoolManager => cachedPoolManager.IsAlive() ? cachedPoolManager! : cachedPoolManager = PoolManager.Instance;

    /// <summary>One-shots the sweep is watching (tests read it).</summary>
    public int WatchedCount => existedParticleSystemHandlers.Count;

    protected override void Awake()
    {
        base.Awake();
        FxContent.Register();
        existedParticleSystemHandlers.Clear();
        currentTime = 0f;
        if (systemHandlersAssetsLink.Count == 0 && Resources.LoadJson<Settings>(SettingsAsset) is { } authored)
        {
            systemHandlersAssetsLink = authored.systemHandlersAssetsLink ?? new List<AssetLink>();
            isNeedAutoDestroyEffects = authored.isNeedAutoDestroyEffects;
            checkTime = authored.checkTime;
            preInstantiate = authored.preInstantiate ?? new List<EffectPrefill>();
        }
        FillParticlesDictionary();
        // One copy of every other effect too: the first of an effect builds its template, which play should not wait for.
        foreach (var name in cachedSystemAssetsLink.Keys)
            if (!preInstantiate.Exists(e => e is not null && e.name == name)) preInstantiate.Add(new EffectPrefill { name = name, preInstantiateCount = 1 });
        // The pools fill once the catapult has shown with the first bomb: nothing before the first playable frame waits for them.
        prefillBegun = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        subscriptions.Listen(shownHandler ??= BeginPrefill, static h => Catapult.OnShown += h, static h => Catapult.OnShown -= h);
    }

    protected override void OnDisable()
    {
        subscriptions.Clear();
        base.OnDisable();
    }

    private void BeginPrefill()
    {
        if (prefillBegun) return;
        RestartPrefill();
        // The files of what is made ahead, in that order, then of every other effect: read off the main thread.
        var files = new List<string>();
        foreach (var entry in preInstantiate)
            if (entry is not null && cachedSystemAssetsLink.TryGetValue(entry.name, out var link) && EffectFileOf(link) is { } file) files.Add(file);
        foreach (var link in cachedSystemAssetsLink.Values)
            if (EffectFileOf(link) is { } file) files.Add(file);
        EffectTemplates.ReadAhead(files);
    }

    internal void FillParticlesDictionary()
    {
        cachedSystemAssetsLink.Clear();
        foreach (var link in systemHandlersAssetsLink)
        {
            if (link is null) continue;
            if (!link.IsAssetExists)
            {
                CustomDebug.LogWarning("Check particles system " + link.assetGUID);
                continue;
            }
            cachedSystemAssetsLink.TryAdd(link.Name, link);
        }
    }

    /// <summary>Whether the name has a link (its template may still fail to load).</summary>
    public bool HasSystem(string name) => cachedSystemAssetsLink.ContainsKey(name);

    public IEnumerable<string> SystemNames => cachedSystemAssetsLink.Keys;

    // ---- creating ----

    /// <summary>
    /// An effect of that name out of its pool, parented (to the manager when no parent is given) and placed, not
    /// played; or null when the name has no template. A one-shot (not looped) is watched by the sweep.
    /// </summary>
    public ParticleSystemHandler? CreateSystem(string name, bool isLooped, Vector3 position, Quaternion rotation, Transform? parent, TransformMode transformMode, bool shouldOverrideLoops)
    {
        var pool = PoolFor(name);
        if (pool is null) return null;
        // An empty pool takes back the finished one-shots before it makes a copy (once a frame a pool at most): the
        // sweep would park them within a second, and a busy moment would otherwise grow every pool by a second's worth.
        if (pool.GetObjectsCount() == 0 && isNeedAutoDestroyEffects && reclaimedFrames.GetValueOrDefault(pool, -1) != Time.FrameCount)
        {
            reclaimedFrames[pool] = Time.FrameCount;
            ReturnFinished();
        }
        var go = pool.Pop();
        if (go is null) return null;
        var handler = go.GetComponent<ParticleSystemHandler>();
        if (handler is null)
        {
            ObjectPoolHelper.ReturnToPool(go);
            return null;
        }
        if (shouldOverrideLoops) SetLoop(handler, isLooped);
        go.Transform.SetParent(parent.IsAlive() ? parent : Transform, false);
        // Parking keeps the world size the effect had under its last owner; out of the pool it is as authored again.
        go.Transform.LocalScale = pool.prefab.IsAlive() ? pool.prefab!.Transform.LocalScale : Vector3.One;
        switch (transformMode)
        {
            case TransformMode.World:
                go.Transform.Position = position;
                go.Transform.Rotation = rotation;
                break;
            case TransformMode.Local:
                go.Transform.LocalPosition = position;
                go.Transform.LocalRotation = rotation;
                break;
        }
        if (!isLooped) existedParticleSystemHandlers.Add(handler.Lease);
        return handler;
    }

    /// <summary>A one-shot, played at once and sent back to its pool when it has finished.</summary>
    public ParticleSystemHandler? PlaySystemOnce(string name, Vector3 position, Quaternion rotation, Transform? parent = null, TransformMode transformMode = TransformMode.World)
    {
        var handler = CreateSystem(name, false, position, rotation, parent, transformMode, true);
        if (handler is null) return null;
        Arm(handler);
        handler.Play(true, true);
        return handler;
    }

    /// <summary>The same, sorted from <paramref name="order"/> on the given layer before it plays.</summary>
    public void PlaySystemOnce(string name, Vector3 position, Quaternion rotation, int sortingLayerID, int order, Transform? parent, TransformMode transformMode)
    {
        var handler = CreateSystem(name, false, position, rotation, parent, transformMode, true);
        if (handler is null) return;
        Arm(handler);
        SortSystem(handler, sortingLayerID, order);
        handler.Play(true, true);
    }

    private static void Arm(ParticleSystemHandler handler)
    {
        var poolable = handler.GetComponent<PoolableParticle>() ?? handler.GameObject.AddComponent<PoolableParticle>();
        poolable.Arm();
    }

    private ObjectPool? PoolFor(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cachedPools.TryGetValue(name, out var pool) && !pool.IsNull()) return pool;
        if (missingNames.Contains(name)) return null;
        var template = cachedSystemAssetsLink.TryGetValue(name, out var link) ? LoadTemplate(link) : null;
        if (template is null || template.GetComponent<ParticleSystemHandler>() is null)
        {
            missingNames.Add(name);
            CustomDebug.LogWarning(template is null ? "No effect template named " + name : "Effect " + name + " has no ParticleSystemHandler at its root");
            return null;
        }
        // Every copy is made with its return watch (quiet until armed): a fresh copy's first play adds nothing.
        if (template.GetComponent<PoolableParticle>() is null) template.AddComponent<PoolableParticle>();
        pool = CachedPoolManager.PoolForObject(template);
        cachedPools[name] = pool;
        return pool;
    }

    // Effect files build their templates by name (the engine's effect loader); other links are ordinary templates.
    private static GameObject? LoadTemplate(AssetLink link)
        => EffectFileOf(link) is { } file ? EffectTemplates.Load(file) : link.GetAsset<GameObject>();

    /// <summary>Whether every pool asked to be filled ahead has its copies.</summary>
    public bool IsPrefilled => prefillBegun && prefillIndex >= preInstantiate.Count;

    /// <summary>Whether the pools have begun to fill (once the first catapult has shown, or when told to).</summary>
    public bool IsPrefillBegun => prefillBegun;

    /// <summary>Fills the pools of <see cref="preInstantiate"/> again from its first entry, over the next frames.</summary>
    public void RestartPrefill()
    {
        prefillBegun = true;
        prefillIndex = 0;
        prefillMade.Clear();
    }

    /// <summary>
    /// Asks that at least <paramref name="count"/> copies of <paramref name="name"/> are made ahead, over the next
    /// frames like the authored ones (a picture with many corners or triangles asks as it is set up).
    /// </summary>
    public void Reserve(string name, int count)
    {
        if (count <= 0 || string.IsNullOrEmpty(name)) return;
        int at = PrefillAt(name);
        if (at < 0)
        {
            at = preInstantiate.Count;
            preInstantiate.Add(new EffectPrefill { name = name, preInstantiateCount = count });
        }
        else if (preInstantiate[at].preInstantiateCount >= count) return;
        else preInstantiate[at].preInstantiateCount = count;
        if (prefillBegun) prefillIndex = Math.Min(prefillIndex, at);
    }

    private readonly List<ParticleSystem> prefillSystems = new();
    // What a kind's copies need before their first play, done to each copy the fill makes.
    private readonly Dictionary<string, Action<GameObject>> copyPreparations = new(StringComparer.Ordinal);

    /// <summary>
    /// Has <paramref name="prepare"/> done to every copy of the kind the fill makes from now on, parked, so that its
    /// first play in the middle of a level does not do it. A copy made on demand is left to its first play.
    /// </summary>
    public void PrepareCopies(string name, Action<GameObject> prepare) => copyPreparations[name] = prepare;
    private int prefilledCopies;

    // A few clones a frame, parked in their pools, until each entry has had its count made; a name without a template is
    // skipped (PoolFor logs it once). A fixed number a frame, not a share of the time: each copy draws from the game's
    // seeded random source as it wakes, so a seed replays a run only if the copies come in the same frames.
    internal void PrefillStep(int budget)
    {
        while (prefillIndex < preInstantiate.Count)
        {
            var entry = preInstantiate[prefillIndex];
            int made = entry is null ? 0 : prefillMade.GetValueOrDefault(entry.name);
            // A finished entry is passed even with the budget spent, so the last copy's frame ends the fill.
            if (entry is null || made >= entry.preInstantiateCount)
            {
                prefillIndex++;
                continue;
            }
            if (budget <= 0) break;
            var pool = PoolFor(entry.name);
            if (pool is null)
            {
                prefillIndex++;
                continue;
            }
            var go = pool.CreateNewObject();
            if (go is null)
            {
                prefillIndex++;
                continue;
            }
            Park(pool, go, entry.name);
            prefillMade[entry.name] = made + 1;
            budget--;
        }
    }

    private void Park(ObjectPool pool, GameObject go, string name)
    {
        if (copyPreparations.TryGetValue(name, out var prepare)) prepare(go);
        // Its storage and tables now too: a copy first played late in a level would otherwise make them then.
        go.GetComponentsInChildren(prefillSystems, includeInactive: true);
        foreach (var ps in prefillSystems) ps.Prepare();
        // Room in the frame's lists for the copy's systems, and in the sweep's list for the copy (with its stale
        // entries from earlier plays, which stay until the next sweep): a blast playing hundreds at once grows none.
        GameObject.World.GetSystem<ParticleSystemUpdater>().ReserveParked(prefillSystems.Count);
        GameObject.World.GetSystem<RenderSystem>().ReserveParked(prefillSystems.Count);
        prefilledCopies++;
        existedParticleSystemHandlers.EnsureCapacity(2 * prefilledCopies);
        // An effect played without a parent goes under the manager: room for every copy made ahead to be out at once.
        Transform.MakeChildRoom(Transform.ChildCount + prefilledCopies);
        prefillSystems.Clear();
        pool.Push(go);
    }

    /// <summary>
    /// One copy of <paramref name="name"/> made and parked when its pool holds fewer than <paramref name="count"/>;
    /// false once it holds them (or the name has no template). The copy wakes with the game's random sequence set
    /// aside: what a level makes ahead for itself draws nothing, and play takes it as it would a fresh copy.
    /// </summary>
    public bool MakeAheadStep(string name, int count)
    {
        // Parked, not made: copies played under an earlier level went with it.
        if (count <= 0 || string.IsNullOrEmpty(name) || PoolFor(name) is not { } pool || pool.GetObjectsCount() >= count) return false;
        using (GameRandom.Aside())
        {
            var go = pool.CreateNewObject();
            if (go is null) return false;
            Park(pool, go, name);
        }
        return pool.GetObjectsCount() < count;
    }

    /// <summary>Copies of <paramref name="name"/> parked in its pool now.</summary>
    internal int ParkedCopies(string name) => PoolFor(name)?.GetObjectsCount() ?? 0;

    /// <summary>Copies of <paramref name="name"/> the fill makes ahead: the authored count, or what was reserved above it.</summary>
    public int PrefillCount(string name)
    {
        int at = PrefillAt(name);
        return at < 0 ? 0 : preInstantiate[at].preInstantiateCount;
    }

    private int PrefillAt(string name)
    {
        for (int i = 0; i < preInstantiate.Count; i++)
            if (preInstantiate[i] is { } entry && entry.name == name) return i;
        return -1;
    }

    private static string? EffectFileOf(AssetLink link)
    {
        var path = link.ResourcePath;
        return path.StartsWith(EffectTemplates.Folder + "/", StringComparison.Ordinal) ? path.Substring(EffectTemplates.Folder.Length + 1) : null;
    }

    // ---- the sweep ----

    protected override void Update()
    {
        if (prefillBegun && prefillIndex < preInstantiate.Count) PrefillStep(Math.Max(1, prefillPerFrame));
        // An effect destroyed with its parent (a picture taken away) is let go at once, not at the next sweep: the
        // list would otherwise keep the whole destroyed tree reachable until then.
        for (int i = existedParticleSystemHandlers.Count - 1; i >= 0; i--)
            if (existedParticleSystemHandlers[i].Handler.IsNull()) existedParticleSystemHandlers.RemoveAt(i);
        if (!isNeedAutoDestroyEffects) return;
        if (existedParticleSystemHandlers.Count > 0 && currentTime >= checkTime)
        {
            ReturnFinished();
            currentTime = 0f;
        }
        currentTime += Time.DeltaTime;
    }

    [NonSerialized] private readonly Dictionary<ObjectPool, long> reclaimedFrames = new();

    private void ReturnFinished()
    {
        for (int i = existedParticleSystemHandlers.Count - 1; i >= 0; i--)
        {
            var entry = existedParticleSystemHandlers[i];
            // Gone, or parked and handed out again since: no longer this list's business.
            if (!entry.IsCurrent)
            {
                existedParticleSystemHandlers.RemoveAt(i);
                continue;
            }
            if (entry.Handler!.IsAlive) continue;
            existedParticleSystemHandlers.RemoveAt(i);
            entry.ReturnToPool();
        }
    }

    // ---- loops and sorting ----

    public void SetLoop(ParticleSystemHandler? system, bool loop)
    {
        if (system is null) return;
        // By index: a foreach over the read-only list would box its enumerator on every effect made.
        var systems = system.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (!systems[i].IsNull()) systems[i].Main.Loop = loop;
    }

    /// <summary>The system and every system below it.</summary>
    public void SetLoop(ParticleSystem? system, bool loop)
    {
        if (system.IsNull()) return;
        CollectTree(system!);
        foreach (var ps in scratchSystems) ps.Main.Loop = loop;
        scratchSystems.Clear();
    }

    /// <summary>The enabled renderers of the effect get consecutive orders from <paramref name="order"/>, keeping their relative order.</summary>
    public void SortSystem(ParticleSystemHandler? system, int order)
    {
        if (system is null) return;
        sortingList.Clear();
        var systems = system.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (!systems[i].IsNull() && systems[i].Renderer.Enabled) sortingList.Add((systems[i].Renderer.SortingOrder, systems[i]));
        ApplySort(order);
    }

    public void SetLayer(ParticleSystemHandler? system, int sortingLayerID)
    {
        if (system is null || !SortingLayer.IsValid(sortingLayerID)) return;
        var systems = system.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (!systems[i].IsNull() && systems[i].Renderer.Enabled) systems[i].Renderer.SortingLayerID = sortingLayerID;
    }

    public void SortSystem(ParticleSystemHandler? system, int sortingLayerID, int order)
    {
        SortSystem(system, order);
        SetLayer(system, sortingLayerID);
    }

    public void SortSystem(ParticleSystem? system, int order)
    {
        if (system.IsNull()) return;
        CollectTree(system!);
        sortingList.Clear();
        foreach (var ps in scratchSystems)
            if (ps.Renderer.Enabled) sortingList.Add((ps.Renderer.SortingOrder, ps));
        scratchSystems.Clear();
        ApplySort(order);
    }

    public void SetLayer(ParticleSystem? system, int sortingLayerID)
    {
        if (system.IsNull() || !SortingLayer.IsValid(sortingLayerID)) return;
        CollectTree(system!);
        foreach (var ps in scratchSystems)
            if (ps.Renderer.Enabled) ps.Renderer.SortingLayerID = sortingLayerID;
        scratchSystems.Clear();
    }

    public void SortSystem(ParticleSystem? system, int sortingLayerID, int order)
    {
        SortSystem(system, order);
        SetLayer(system, sortingLayerID);
    }

    private void ApplySort(int order)
    {
        sortingList.Sort(ByOrder);
        for (int k = 0; k < sortingList.Count; k++) sortingList[k].System.Renderer.SortingOrder = order + k;
        sortingList.Clear();
    }

    private void CollectTree(ParticleSystem system)
    {
        scratchSystems.Clear();
        system.GameObject.GetComponentsInChildren(scratchSystems, true);
    }
}
