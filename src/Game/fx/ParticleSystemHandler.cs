using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// The root of every effect template: plays, stops, clears, pauses, colours and re-sorts all of the effect's particle
/// systems and trails as one, and gives the effect back to its pool with its authored sorting restored.
/// <para>
/// A pooled effect is handed to one owner after another, so it carries a <see cref="Generation"/> that moves on every
/// time it is parked. An owner that keeps it for later keeps a <see cref="PooledEffect"/> (the effect with the
/// generation it was given): once the effect was recycled and handed to someone else, that owner's stop or return is
/// ignored instead of taking the effect away from its new owner.
/// </para>
/// </summary>
public class ParticleSystemHandler : Behaviour, IPoolCallback, IColor
{
    /// <summary>The systems played as one (the template's own systems; <see cref="FillAllFields"/> lists them).</summary>
    public List<ParticleSystem> particleSystems = new();
    public List<TrailRenderer> trailsRenderers = new();
    /// <summary>Parts shown only while the picture's fly-off animation is allowed.</summary>
    public List<GameObject> polygonDestroyEffect = new();
    /// <summary>Record the renderers' authored sorting when the object wakes (else on first use).</summary>
    public bool shouldCachceRenderer;

    [NonSerialized] private Transform? cachedTransform;
    [NonSerialized] private readonly List<RendererInfo> particlesRenderers = new();
    [NonSerialized] private readonly List<TransformFollower> followers = new();
    [NonSerialized] private int generation;

    /// <summary>A renderer of the effect with the sorting it had when the info was made.</summary>
    public sealed class RendererInfo
    {
        public Renderer renderer;
        public int initialSortingOrder;
        public int initialSortingLayerID;
        public string initialSortingLayerName;

        public RendererInfo(Renderer renderer)
        {
            this.renderer = renderer;
            initialSortingOrder = renderer.SortingOrder;
            initialSortingLayerName = renderer.SortingLayerName;
        }
    }

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TrailRenderer> TrailsRenderers => trailsRenderers;
    public Transform CachedTransform => cachedTransform ??= Transform;

    /// <summary>Moves on every time the effect is parked in its pool.</summary>
    public int Generation => generation;

    /// <summary>This effect as its current owner holds it.</summary>
    public PooledEffect Lease => new(this, generation);

    public IReadOnlyList<RendererInfo> ParticlesRenderers
    {
        get
        {
            if (particlesRenderers.Count == 0) FillRendererInfos();
            return particlesRenderers;
        }
    }

    protected override void Awake()
    {
        if (shouldCachceRenderer) FillRendererInfos();
    }

    private void FillRendererInfos()
    {
        particlesRenderers.Clear();
        foreach (var system in particleSystems)
            if (!system.IsNull()) particlesRenderers.Add(new RendererInfo(system.Renderer));
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) particlesRenderers.Add(new RendererInfo(trail));
    }

    // ---- playing ----

    public void Play(bool isPlayWithChildrens, bool withClear)
    {
        if (withClear) Clear();
        bool showPolygonParts = MeshDeformation.IsAllowMeshAnimation;
        foreach (var part in polygonDestroyEffect)
            if (!part.IsNull()) part.SetActive(showPolygonParts);
        foreach (var system in particleSystems)
            if (!system.IsNull()) system.Play(isPlayWithChildrens);
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) trail.GameObject.SetActive(true);
    }

    public void Stop()
    {
        foreach (var system in particleSystems)
            if (!system.IsNull()) system.Stop();
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) trail.GameObject.SetActive(false);
    }

    public void Clear()
    {
        foreach (var system in particleSystems)
            if (!system.IsNull()) system.Clear();
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) trail.Clear();
    }

    public void Pause()
    {
        foreach (var system in particleSystems)
            if (!system.IsNull()) system.Pause();
    }

    public void Simulate(float time) => Simulate(time, true, true, true);

    public void Simulate(float time, bool isWithChildrens) => Simulate(time, isWithChildrens, true, true);

    public void Simulate(float time, bool isWithChildrens, bool isNeedRestart) => Simulate(time, isWithChildrens, isNeedRestart, true);

    /// <summary>Runs every system forward at once (the engine always simulates in fixed steps).</summary>
    public void Simulate(float time, bool isWithChildrens, bool isNeedRestart, bool isFixedTimeStep)
    {
        foreach (var system in particleSystems)
            if (!system.IsNull()) system.Simulate(time, isWithChildrens, isNeedRestart);
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) trail.GameObject.SetActive(true);
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var system in particleSystems)
                if (!system.IsNull() && system.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Emitting or holding live particles.</summary>
    public bool IsAlive
    {
        get
        {
            foreach (var system in particleSystems)
                if (!system.IsNull() && system.IsAlive()) return true;
            return false;
        }
    }

    public bool IsPaused
    {
        get
        {
            foreach (var system in particleSystems)
                if (!system.IsNull() && !system.IsPaused) return false;
            return true;
        }
    }

    public bool IsStopped
    {
        get
        {
            foreach (var system in particleSystems)
                if (!system.IsNull() && !system.IsStopped) return false;
            return true;
        }
    }

    /// <summary>The start colour of the first system; setting it colours every system.</summary>
    public virtual Color Color
    {
        get
        {
            foreach (var system in particleSystems)
                if (!system.IsNull()) return system.Main.StartColor.Color;
            return Color.White;
        }
        set
        {
            foreach (var system in particleSystems)
                if (!system.IsNull()) system.Main.StartColor = value;
        }
    }

    // ---- sorting ----

    public void AddSortingOrder(int signedValue)
    {
        var infos = ParticlesRenderers;
        for (int i = 0; i < infos.Count; i++)
            if (!infos[i].renderer.IsNull()) infos[i].renderer.SortingOrder += signedValue;
    }

    public void RemoveSortingOrder(int signedValue) => AddSortingOrder(-signedValue);

    public void ChangeSortingLayer(string layerName)
    {
        var infos = ParticlesRenderers;
        for (int i = 0; i < infos.Count; i++)
            if (!infos[i].renderer.IsNull()) infos[i].renderer.SortingLayerName = layerName;
    }

    private void RestoreSorting()
    {
        for (int i = 0; i < particlesRenderers.Count; i++)
        {
            var info = particlesRenderers[i];
            if (info.renderer.IsNull()) continue;
            info.renderer.SortingOrder = info.initialSortingOrder;
            info.renderer.SortingLayerName = info.initialSortingLayerName;
        }
    }

    // ---- visiting ----

    public void VisitAllParticleSystems(Action<ParticleSystem> callback)
    {
        foreach (var system in particleSystems)
            if (!system.IsNull()) callback(system);
    }

    public void VisitAllTrailsRenderers(Action<TrailRenderer> callback)
    {
        foreach (var trail in trailsRenderers)
            if (!trail.IsNull()) callback(trail);
    }

    /// <summary>Lists every particle system and trail under the object (an authoring aid; templates call it once).</summary>
    public virtual void FillAllFields()
    {
        particleSystems = new List<ParticleSystem>(GameObject.GetComponentsInChildren<ParticleSystem>(true));
        trailsRenderers = new List<TrailRenderer>(GameObject.GetComponentsInChildren<TrailRenderer>(true));
        particlesRenderers.Clear();
    }

    // ---- pool ----

    public virtual void OnCreateFromPool() { }

    public virtual void OnPop() { }

    public virtual void OnPush() => generation++;

    /// <summary>
    /// Gives the effect back: the renderers get their authored sorting again, parallax followers stop (they stay for
    /// the next play), and the object goes back to its pool (nothing more when it is already being parked).
    /// </summary>
    public virtual void OnReturnToPool()
    {
        RestoreSorting();
        followers.Clear();
        GameObject.GetComponents(followers);
        foreach (var follower in followers) follower.Reset();
        followers.Clear();
        ObjectPoolHelper.ReturnToPool(GameObject);
    }
}
