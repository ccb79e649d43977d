namespace Prismfall.Engine.Particles;

// Memory asked for ahead, in stages, while the updater walks the systems before this one.
public sealed partial class ParticleSystem
{
    // The frame walks hundreds of systems, each a tree of small objects (modules, curves, their keys, tables) spread
    // over the heap. The updater asks for them in stages a few systems ahead, each stage reading only references that
    // the stage before brought in: by its turn a system's memory is there instead of stalling it one miss at a time.

    /// <summary>Stage 1, four systems ahead: its own fields, all of them (the spaces and the culling box lie past
    /// the first eight lines). Static, so that calling it does not read the object to check it is there: that read
    /// waited for the very memory asked for.</summary>
    internal static void PrefetchSelf(ParticleSystem? ps) => MemoryHint.Prefetch(ps, 12);

    /// <summary>Stage 2: its modules, tables, storage and object.</summary>
    internal void PrefetchModules()
    {
        MemoryHint.Prefetch(Main, 2);
        MemoryHint.Prefetch(particles, 4);
        MemoryHint.Prefetch(particleRenderer, 2);
        MemoryHint.Prefetch(Emission);
        MemoryHint.Prefetch(Trails);
        MemoryHint.Prefetch(VelocityOverLifetime);
        MemoryHint.Prefetch(ColorOverLifetime);
        MemoryHint.Prefetch(SizeOverLifetime);
        MemoryHint.Prefetch(TextureSheetAnimation);
        MemoryHint.Prefetch(sizeLutSource, 4);
        MemoryHint.Prefetch(colorLutSource, 4);
        MemoryHint.Prefetch(sizeLut, 2);
        MemoryHint.Prefetch(colorLut, 3);
        MemoryHint.Prefetch(GameObject);
    }

    /// <summary>Stage 3: the curves and gradients its tables are checked against, and its transform.</summary>
    internal void PrefetchCurves()
    {
        MemoryHint.Prefetch(SizeOverLifetime.Size.CurveMax);
        MemoryHint.Prefetch(ColorOverLifetime.Color.GradientMax);
        MemoryHint.Prefetch(Emission.Bursts);
        MemoryHint.Prefetch(GameObject.Transform, 3);
    }

    /// <summary>Stage 4, the system after this one: the keys of those curves and gradients, and the parent transform
    /// its spaces ask.</summary>
    internal void PrefetchKeys()
    {
        MemoryHint.Prefetch(GameObject.Transform.Parent, 3);
        MemoryHint.Prefetch(SizeOverLifetime.Size.CurveMax?.Keys, 2);
        var g = ColorOverLifetime.Color.GradientMax;
        if (g is null) return;
        MemoryHint.Prefetch(g.ColorKeys);
        MemoryHint.Prefetch(g.AlphaKeys);
    }
}
