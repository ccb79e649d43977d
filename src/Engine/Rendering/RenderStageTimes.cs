using System.Diagnostics;

namespace Prismfall.Engine.Rendering;

/// <summary>The steps of the render phase that <see cref="RenderStageTimes"/> times apart.</summary>
public enum RenderStage
{
    /// <summary>The particle systems' step and their quads.</summary>
    Particles,
    /// <summary>Walking the renderers and the contributors into the list.</summary>
    Collect,
    Sort,
    /// <summary>Merging the sorted commands into batches.</summary>
    Batch,
    /// <summary>Writing the batches' vertices and indices in draw order (the window's layout).</summary>
    Layout,
    /// <summary>Retained meshes' changed slots, the frame's vertex and index buffers, textures.</summary>
    Upload,
    /// <summary>State changes and draw calls.</summary>
    Draw,
}

/// <summary>What the window spent a part of its draw step on (<see cref="RenderStageTimes.AddDraw"/>).</summary>
public enum DrawKind
{
    /// <summary>Indexed triangles of a camera's pass (sprites, particles, lines, meshes).</summary>
    WorldTriangles,
    /// <summary>Indexed triangles of the screen-space interface.</summary>
    InterfaceTriangles,
    Text,
    Retained,
    Blit,
    /// <summary>Binding a pass's target and clearing it.</summary>
    Target,
}

/// <summary>
/// Off unless a measure turns it on: ticks spent in each step of the render phase since the last
/// <see cref="Reset"/>, so a bench can say where the phase goes (on a window, in the GL calls or in our own work).
/// </summary>
public static class RenderStageTimes
{
    private static readonly long[] ticks = new long[Enum.GetValues<RenderStage>().Length];

    private static readonly long[] drawTicks = new long[Enum.GetValues<DrawKind>().Length];
    private static readonly int[] drawCounts = new int[drawTicks.Length];

    public static bool Enabled { get; set; }

    public static void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(drawTicks);
        Array.Clear(drawCounts);
    }

    /// <summary>The part of the draw step spent on draws of one kind since the last reset, and how many there were.</summary>
    public static double DrawMilliseconds(DrawKind kind) => drawTicks[(int)kind] * 1000.0 / Stopwatch.Frequency;

    public static int DrawCount(DrawKind kind) => drawCounts[(int)kind];

    public static double Milliseconds(RenderStage stage) => ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;

    /// <summary>A mark to hand back to <see cref="Add"/>; 0 while off.</summary>
    internal static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    internal static void Add(RenderStage stage, long start)
    {
        if (start != 0) ticks[(int)stage] += Stopwatch.GetTimestamp() - start;
    }

    internal static void AddDraw(DrawKind kind, long start)
    {
        if (start == 0) return;
        drawTicks[(int)kind] += Stopwatch.GetTimestamp() - start;
        drawCounts[(int)kind]++;
    }
}
