namespace Prismfall.Engine.Diagnostics;

/// <summary>What ran inside a region <see cref="AllocationRegions"/> tells about.</summary>
public enum RegionKind
{
    /// <summary>A world system's phase step (the object is the system).</summary>
    System,
    /// <summary>A behaviour's Start, Update, FixedUpdate or LateUpdate (the object is the behaviour).</summary>
    Behaviour,
    /// <summary>A physics callback handed to a behaviour (the object is the behaviour).</summary>
    PhysicsCallback,
    /// <summary>One resume of a routine (the object is its innermost enumerator).</summary>
    Routine,
    /// <summary>A tween's step (the object is the tween's state).</summary>
    Tween,
    /// <summary>A tween's callback (the object is the delegate).</summary>
    TweenCallback,
    /// <summary>A timed callback the game's scheduler fires (the object is the delegate).</summary>
    Callback,
    /// <summary>A handler of one of the game's event lists (the object is the delegate).</summary>
    Event,
    /// <summary>A pointer handler or a gesture's event (the object is the handler or the delegate).</summary>
    Pointer,
    /// <summary>A part of a game object that its owner ticks itself (the object is the part).</summary>
    Part,
}

/// <summary>Hears every region the engine runs game code in, nested, in order.</summary>
public interface IAllocationRegionProbe
{
    void Enter(RegionKind kind, object what);
    void Exit();
}

/// <summary>
/// Off unless a measure sets <see cref="Probe"/>: the engine's loops tell it each piece of game code they run, so a
/// bench can say which behaviour, routine or tween a frame's bytes came from. While it is null a loop pays one read.
/// </summary>
public static class AllocationRegions
{
    public static IAllocationRegionProbe? Probe;
}
