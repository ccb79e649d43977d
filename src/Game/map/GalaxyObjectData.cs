namespace Prismfall.Map;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class GalaxyObjectData
{
    public string name = string.Empty;

    public string Name => name;
}
