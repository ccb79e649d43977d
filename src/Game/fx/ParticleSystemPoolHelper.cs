using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Fx;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public static class ParticleSystemPoolHelper
{
    public static void ReturnToPool(ParticleSystemHandler? handler)
    {
        if (handler.IsAlive()) CommonUtility.SetObjectActive(handler!.GameObject, false);
    }
}
