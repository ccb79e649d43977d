using Prismfall.Fx;

namespace Prismfall.Bombs;

// Effects that bombs start and the level collects to stop at the next start.

public static class BombPlayEffectAfterWallCollision
{
    public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;
    internal static void Raise(ParticleSystemHandler h) => OnEffectStartPlaying?.Invoke(h);
}
