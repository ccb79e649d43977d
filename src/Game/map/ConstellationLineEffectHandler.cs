using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>The flash that runs along a chain when its constellation completes: edge emitters as long as the chain.</summary>
public class ConstellationLineEffectHandler : Behaviour
{
    public ParticleSystemHandler? particleSystemHandler;
    /// <summary>Systems whose emission edge spans the chain.</summary>
    public ParticleSystem[] edgeShapeSystems = [];

    public void SetEdgeWidth(float width)
    {
        foreach (var system in edgeShapeSystems)
            if (system is not null && !system.IsNull()) system.Shape.Radius = width * 0.5f;
    }

    public void Play()
    {
        if (particleSystemHandler is null || particleSystemHandler.IsNull()) return;
        particleSystemHandler.Clear();
        particleSystemHandler.Play(true, true);
    }
}
