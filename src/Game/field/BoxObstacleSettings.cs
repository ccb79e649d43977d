namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

[Serializable]
public sealed class BoxObstacleSettings : EditorSpawnInfo
{
    public ObstacleType obstacleType;
}
