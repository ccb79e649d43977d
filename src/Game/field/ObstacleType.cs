namespace Prismfall.Field;

// A stand-in until its subsystem replaces it.

public enum ObstacleType
{
    None = 0,
    Wall = 1,
    Sticky = 2,
    DestructibleSticky = 3,
}
