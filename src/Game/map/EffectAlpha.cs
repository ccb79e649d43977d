using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Map;

/// <summary>Fades particle effects by their start colour's alpha alone: each system keeps its own colours.</summary>
public static class EffectAlpha
{
    public static void Set(ParticleSystem? system, float alpha)
    {
        if (system is null || system.IsNull()) return;
        var colour = system.Main.StartColor;
        colour.ColorMin = colour.ColorMin.WithAlpha(alpha);
        colour.ColorMax = colour.ColorMax.WithAlpha(alpha);
        system.Main.StartColor = colour;
    }

    public static void Set(ParticleSystemHandler? effect, float alpha)
    {
        if (effect is null || effect.IsNull()) return;
        // By index: a foreach over the read-only list boxes its enumerator, every frame of a fade.
        var systems = effect.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) Set(systems[i], alpha);
    }
}
