using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Field;

/// <summary>
/// Sits on the burst effect of a destroyed triangle: sizes its three particle layers for the triangle's area and
/// paints the burst in the triangle's colour.
/// </summary>
public sealed class TriangleExplosionEffectHandler : Behaviour
{
    public ParticleSystem? mainEffectHandler;
    public ParticleSystem? secondaryEffectHandler;
    public ParticleSystem? furtherEffectHandler;
    /// <summary>The systems painted in the triangle's colour.</summary>
    public ParticleSystemHandler? attachedEffectHandler;

    public ParticleSystemHandler? AttachedEffectHandler => attachedEffectHandler;

    /// <summary>
    /// Puts the handler on a burst effect made from data, which cannot carry it: its layers are the systems named
    /// "Sparks", "Embers" and "Flash", else its first three systems; the whole effect takes the colour.
    /// </summary>
    public static TriangleExplosionEffectHandler Attach(GameObject effect)
    {
        var systems = effect.GetComponentsInChildren<ParticleSystem>(true);
        ParticleSystem? Named(string name, int fallback)
        {
            foreach (var s in systems)
                if (s.GameObject.Name == name) return s;
            return fallback < systems.Length ? systems[fallback] : null;
        }
        var handler = effect.AddComponent<TriangleExplosionEffectHandler>();
        handler.mainEffectHandler = Named("Sparks", 0);
        handler.secondaryEffectHandler = Named("Embers", 1);
        handler.furtherEffectHandler = Named("Flash", 2);
        handler.attachedEffectHandler = effect.GetComponent<ParticleSystemHandler>() ?? effect.AddComponent<ParticleSystemHandler>();
        return handler;
    }

    /// <summary>
    /// A count of 0 or less hides that layer; a positive count makes its first burst exactly that many particles.
    /// Then every system of the attached handler starts in <paramref name="color"/>.
    /// </summary>
    public void ChangeEffect(int mainCount, int secondaryCount, int furtherCount, Color color)
    {
        SetBurst(mainEffectHandler, mainCount);
        SetBurst(secondaryEffectHandler, secondaryCount);
        SetBurst(furtherEffectHandler, furtherCount);
        if (attachedEffectHandler.IsNull())
        {
            CustomDebug.LogError("Set attached particle system handler reference.");
            return;
        }
        var systems = attachedEffectHandler!.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is { } system) system.Main.StartColor = color;
    }

    private static void SetBurst(ParticleSystem? system, int count)
    {
        if (system.IsNull()) return;
        if (count <= 0)
        {
            CommonUtility.SetObjectActive(system!.GameObject, false);
            return;
        }
        CommonUtility.SetObjectActive(system!.GameObject, true);
        var bursts = system.Emission.Bursts;
        if (bursts.Count == 0) return;
        var burst = bursts[0];
        burst.Count = new MinMaxCurve(count);
        bursts[0] = burst;
    }
}
