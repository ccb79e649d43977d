using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>The particle effects the picture makes, by name, through the effect manager's pools.</summary>
internal static class PictureEffects
{
    /// <summary>An effect placed at a world position under <paramref name="parent"/>, not started; none for an unknown name.</summary>
    public static ParticleSystemHandler? Create(string? name, bool looped, Vector3 worldPosition, Transform? parent)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return ParticleSystemManager.Instance.CreateSystem(name, looped, worldPosition, Quaternion.Identity, parent, TransformMode.World, true);
    }

    /// <summary>A one-shot played from the start; the manager takes it back when it has played out.</summary>
    public static ParticleSystemHandler? PlayOnce(string? name, Vector3 worldPosition, Transform? parent)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return ParticleSystemManager.Instance.PlaySystemOnce(name, worldPosition, Quaternion.Identity, parent, TransformMode.World);
    }

    /// <summary>Back to its pool, unless it went back and out to another owner since this owner got it.</summary>
    public static void Remove(in PooledEffect effect) => effect.ReturnToPool();
}
