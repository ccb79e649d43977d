using System.Numerics;

namespace Prismfall.Fx;

/// <summary>
/// The idle looping effect of a popup, button or obstacle: created under its parent on demand, kept above its owner
/// as the owner's sorting order changes, and given back with its authored sorting when it stops.
/// </summary>
[Serializable]
public class IdleEffectInfo
{
    public bool shouldShowIdleEffect;
    public string idleEffectName = string.Empty;
    /// <summary>Where the effect is created (at local position zero).</summary>
    public Transform? parentTransform;
    public bool shouldOverrideLoops = true;
    public Vector3 localScale = Vector3.One;

    [NonSerialized] private ParticleSystemHandler? effectHandler;
    [NonSerialized] private int effectGeneration;
    [NonSerialized] private int additionalOrder;
    [NonSerialized] private int lastChangedUIOrder;

    public Transform? ParentTransform => parentTransform;

    /// <summary>The live effect; none once it went back to its pool, by whatever road.</summary>
    public ParticleSystemHandler? EffectHandler => new PooledEffect(effectHandler, effectGeneration).IsCurrent ? effectHandler : null;

    /// <summary>Sorting orders currently added to the effect.</summary>
    public int AdditionalOrder => additionalOrder;

    /// <summary>Creates and plays the effect once, <paramref name="ordersToAdd"/> orders above its authored sorting; returns the live one.</summary>
    public ParticleSystemHandler? CreateAndPlayEffect(int ordersToAdd)
    {
        if (!shouldShowIdleEffect) return null;
        var live = EffectHandler;
        if (live is not null) return live;
        effectHandler = null;
        var manager = ParticleSystemManager.Instance;
        if (manager is null) return null;
        additionalOrder = ordersToAdd;
        var handler = manager.CreateSystem(idleEffectName, true, Vector3.Zero, Quaternion.Identity, parentTransform, TransformMode.Local, shouldOverrideLoops);
        if (handler is null) return null;
        effectHandler = handler;
        effectGeneration = handler.Generation;
        handler.Transform.LocalScale = localScale;
        lastChangedUIOrder = additionalOrder;
        handler.AddSortingOrder(additionalOrder);
        handler.Clear();
        handler.Play(true, true);
        return handler;
    }

    /// <summary>The owner's sorting order is now <paramref name="uiOrder"/>: the effect moves by the change since the last call.</summary>
    public void UpdateSortingOrder(int uiOrder)
    {
        var live = EffectHandler;
        if (live is null) return;
        int d = uiOrder - lastChangedUIOrder;
        if (d >= 0) live.AddSortingOrder(d);
        else live.RemoveSortingOrder(-d);
        additionalOrder += d;
        lastChangedUIOrder = uiOrder;
    }

    public void StopEffect()
    {
        var live = EffectHandler;
        effectHandler = null;
        if (live is null) return;
        live.Stop();
        live.Clear();
        live.RemoveSortingOrder(additionalOrder);
        ParticleSystemPoolHelper.ReturnToPool(live);
    }

    /// <summary>The effect's alpha, keeping its colour.</summary>
    public void SetAlpha(float value)
    {
        var live = EffectHandler;
        if (live is null) return;
        live.Color = live.Color.WithAlpha(value);
    }
}
