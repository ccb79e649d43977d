using System.Numerics;
using Prismfall.App;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// How the bombs' effect components make their effects: effects that ride on the bomb are looped and placed at local
/// zero under a transform of the bomb; effects left in the level are one-shots in world space under the level, which
/// the effect manager takes back when they finish. Each owner keeps a lease, so an effect recycled meanwhile (and
/// perhaps handed to someone else) is never stopped or returned by its old owner.
/// </summary>
internal static class BombEffects
{
    /// <summary>A looped effect at local zero under the parent, scale 1, played; a stale lease when the name has no effect.</summary>
    public static PooledEffect PlayOnBomb(string? name, Transform? parent)
    {
        var handler = Create(name, true, Vector3.Zero, parent, TransformMode.Local, true);
        if (handler is null) return default;
        handler.Transform.LocalScale = Vector3.One;
        handler.Play(true, true);
        return handler.Lease;
    }

    /// <summary>A one-shot at the world position under the bomb's level (the manager when there is none), played.</summary>
    public static ParticleSystemHandler? PlayInLevel(string? name, Vector3 position, Level? level)
    {
        var parent = level.IsAlive() ? level!.Transform : null;
        var handler = Create(name, false, position, parent, TransformMode.World, true);
        handler?.Play(true, true);
        return handler;
    }

    public static ParticleSystemHandler? Create(string? name, bool isLooped, Vector3 position, Transform? parent, TransformMode mode, bool shouldOverrideLoops)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var manager = ParticleSystemManager.Instance;
        if (manager.IsNull()) return null;
        return manager.CreateSystem(name, isLooped, position, Quaternion.Identity, parent, mode, shouldOverrideLoops);
    }

    /// <summary>Stops, clears and returns the effect if this owner still holds it; the lease is forgotten either way.</summary>
    public static void Release(ref PooledEffect effect)
    {
        if (effect.IsCurrent)
        {
            effect.Stop();
            effect.Clear();
            effect.ReturnToPool();
        }
        effect = default;
    }

    /// <summary>The bomb's world position (zero for a bomb that is gone).</summary>
    public static Vector3 PositionOf(SimpleBomb? bomb) => bomb.IsAlive() ? bomb!.Transform.Position : Vector3.Zero;
}
