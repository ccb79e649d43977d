using System.Diagnostics;

namespace Prismfall.Engine.Physics;

/// <summary>The parts of the physics step that <see cref="PhysicsStepTimes"/> times apart.</summary>
public enum PhysicsStage
{
    /// <summary>Bodies brought up to their transforms, gravity and driven motion.</summary>
    Sync,
    /// <summary>Aether's own step: broad phase, contacts, solver, continuous collision.</summary>
    Solver,
    /// <summary>Placements written back, the grid, our trigger overlaps.</summary>
    Triggers,
    /// <summary>The buffered events handed to the behaviours (their handlers' work included).</summary>
    Delivery,
}

/// <summary>
/// Off unless a measure turns it on: ticks spent in each part of the physics steps since the last
/// <see cref="Reset"/>, so a bench can tell the library's share of a crowded step from our own.
/// </summary>
public static class PhysicsStepTimes
{
    private static readonly long[] ticks = new long[Enum.GetValues<PhysicsStage>().Length];

    public static bool Enabled { get; set; }

    public static void Reset() => Array.Clear(ticks);

    public static double Milliseconds(PhysicsStage stage) => ticks[(int)stage] * 1000.0 / Stopwatch.Frequency;

    /// <summary>A mark to hand back to <see cref="Add"/>; 0 while off.</summary>
    internal static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Counts the time since <paramref name="start"/> to the stage and returns a new mark for the next.</summary>
    internal static long Add(PhysicsStage stage, long start)
    {
        if (start == 0) return 0;
        long now = Stopwatch.GetTimestamp();
        ticks[(int)stage] += now - start;
        return now;
    }
}
