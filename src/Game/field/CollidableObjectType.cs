namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

public enum CollidableObjectType
{
    None = 0,
    Bomb = 1,
    MultiplyArea = 10,
    Obstacle = 11,
}
