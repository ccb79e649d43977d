using System.Diagnostics;

namespace Prismfall.Engine.Core;

/// <summary>Source of real time in seconds; tests and the headless host replace it.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The world's frame clock. One instance per world; <see cref="Time"/> reads the current one.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step in seconds; 0 (or less) means no fixed steps at all.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Largest frame delta ever reported, scaled or not.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Upper bound of physics steps in one frame; the remainder is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public float UnscaledDeltaTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public bool InFixedTimeStep { get; internal set; }

    /// <summary>Scaled frame delta; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedTimeStep ? fixedDeltaTime : FrameDeltaTime;

    public double ElapsedTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public long FrameCount { get; internal set; }

    internal double FixedAccumulator;
}

/// <summary>Static view of the current world's clock.</summary>
public static class Time
{
    private static GameTime T => World.Current.Time;

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float MaximumDeltaTime { get => T.MaximumDeltaTime; set => T.MaximumDeltaTime = value; }
    public static float ElapsedTime => (float)T.ElapsedTime;
    public static float FixedTime => (float)T.FixedTime;
    public static float UnscaledTime => (float)T.UnscaledTime;
    public static float RealtimeSinceStartup => (float)T.RealtimeSinceStartup;
    public static long FrameCount => T.FrameCount;
    public static bool InFixedTimeStep => T.InFixedTimeStep;
}
