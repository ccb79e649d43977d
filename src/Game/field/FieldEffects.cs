using System.Numerics;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>The effect manager's create and play-once operations as the field's obstacles and portals use them.</summary>
internal static class FieldEffects
{
    /// <summary>A looping effect of that name at local zero under the parent, not started; none when the name is unknown.</summary>
    public static ParticleSystemHandler? CreateLooped(string name, Transform parent)
        => string.IsNullOrEmpty(name) ? null
            : ParticleSystemManager.Instance.CreateSystem(name, true, Vector3.Zero, Quaternion.Identity, parent, TransformMode.Local, true);

    /// <summary>A one-shot of that name, placed in the world or in the parent's space, played and given back when done.</summary>
    public static ParticleSystemHandler? PlayOnce(string name, Vector3 position, Transform? parent, bool worldPlacement)
        => string.IsNullOrEmpty(name) ? null
            : ParticleSystemManager.Instance.PlaySystemOnce(name, position, Quaternion.Identity, parent, worldPlacement ? TransformMode.World : TransformMode.Local);

    /// <summary>Copies of that effect the manager makes ahead: as many as can be out at once without a copy made in play.</summary>
    public static int CopiesAhead(string name)
    {
        if (ParticleSystemManager.InstanceIfExist is not { } manager) return 0;
        foreach (var entry in manager.preInstantiate)
            if (entry is not null && entry.name == name) return entry.preInstantiateCount;
        return 0;
    }
}
