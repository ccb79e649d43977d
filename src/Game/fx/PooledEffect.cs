using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// A pooled effect as one owner was given it. Once the effect went back to its pool (and perhaps out again to
/// another owner) the lease is stale: stopping or returning through it does nothing.
/// </summary>
public readonly struct PooledEffect
{
    public PooledEffect(ParticleSystemHandler? handler, int generation)
    {
        Handler = handler;
        Generation = generation;
    }

    public ParticleSystemHandler? Handler { get; }
    public int Generation { get; }

    /// <summary>The effect still exists and has not been parked since this owner got it.</summary>
    public bool IsCurrent => !Handler.IsNull() && Handler!.Generation == Generation;

    public void Stop()
    {
        if (IsCurrent) Handler!.Stop();
    }

    public void Clear()
    {
        if (IsCurrent) Handler!.Clear();
    }

    public void ReturnToPool()
    {
        if (IsCurrent) ParticleSystemPoolHelper.ReturnToPool(Handler);
    }
}
