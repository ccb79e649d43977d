using System.Numerics;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Field;

// A stand-in until the effect manager exists: the field's obstacles and portals make and play their effects through
// these two calls only, so the manager's real operations take over here.

/// <summary>The effect manager's create and play-once operations as the field uses them.</summary>
internal static class FieldEffects
{
    /// <summary>A looping effect of that name at local zero under the parent, not started; none when unknown.</summary>
    public static ParticleSystemHandler? CreateLooped(string name, Transform parent) => null;

    /// <summary>A one-shot of that name, placed in the world or in the parent's space, played and then given back.</summary>
    public static ParticleSystemHandler? PlayOnce(string name, Vector3 position, Transform? parent, bool worldPlacement) => null;
}
