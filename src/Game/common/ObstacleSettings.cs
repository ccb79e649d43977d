using System.Numerics;

namespace Prismfall.Common;

/// <summary>One obstacle of a level's data: where it stands and of what kind it is.</summary>
[Serializable]
public abstract class ObstacleSettings
{
    /// <summary>World units from the level's picture position; z is dropped.</summary>
    public Vector3 offset;
    /// <summary>Degrees about the view axis.</summary>
    public float rotationAngle;
    /// <summary>Authored only: nothing reads it.</summary>
    public Sprite? sprite;
    /// <summary>The kind of obstacle to spawn.</summary>
    public ObstacleType type;
}
