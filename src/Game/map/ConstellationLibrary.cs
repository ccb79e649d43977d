namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>The map objects and the stored progress through them.</summary>
public sealed class ConstellationLibrary
{
    public GalaxyObjectData? ActiveData { get; } = new() { name = "Constellation_01" };
    public int AdvancedCount { get; private set; }
    public int DebugTarget { get; private set; }

    public void Initialize() { }

    public void FindNextConstellation() => AdvancedCount++;

    public void FindNextDebugConstellation(int targetIndex) => DebugTarget = targetIndex;

    public bool IsAnyComplete => false;
}
