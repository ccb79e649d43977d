namespace Prismfall.Field;

/// <summary>What stands behind a tagged collider. Stored in templates.</summary>
public enum CollidableObjectType
{
    None = 0,
    Bomb = 1,
    MultiplyArea = 10,
    Obstacle = 11,
}
