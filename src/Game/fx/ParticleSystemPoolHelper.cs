using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>Gives effects back to their pools.</summary>
public static class ParticleSystemPoolHelper
{
    /// <summary>Back to its pool (or destroyed when it came from none); a missing effect is ignored.</summary>
    public static void ReturnToPool(ParticleSystemHandler? t)
    {
        if (t.IsNull()) return;
        Park(t!.GameObject);
    }

    /// <summary>The same for a bare system: its object goes back to its pool.</summary>
    public static void ReturnToPool(ParticleSystem? t)
    {
        if (t.IsNull()) return;
        Park(t!.GameObject);
    }

    /// <summary>Only while the effect is still the one this owner was given (see <see cref="PooledEffect"/>).</summary>
    public static void ReturnToPool(ParticleSystemHandler? t, int generation) => new PooledEffect(t, generation).ReturnToPool();

    // A parked copy needs no watch of its own: a one-shot play that wants one puts it on as it arms it. Parking put one
    // on every copy, so the sweep after a blast added a component to each of dozens of copies, and each stayed in the
    // frame's walk of behaviours for good.
    private static void Park(GameObject go) => ObjectPoolHelper.ReturnToPool(go);
}
