using System.Numerics;

namespace Prismfall.Common;

/// <summary>A box obstacle of a level's data: its size and its optional endless move and swing loops.</summary>
[Serializable]
public sealed class BoxObstacleSettings : ObstacleSettings
{
    /// <summary>Box height, world units.</summary>
    public float height;
    /// <summary>Box width, world units.</summary>
    public float width;
    /// <summary>End point of the move, from the level's picture position.</summary>
    public Vector3 endOffset;
    /// <summary>Travel between the start point and the end point, endlessly.</summary>
    public bool canMove;
    /// <summary>Seconds of rest after each leg of the move.</summary>
    public float delayBetweenMoveSteps;
    /// <summary>Seconds of each leg.</summary>
    public float moveDuration;
    /// <summary>Swing between the start angle and <see cref="angleToRotate"/>, endlessly.</summary>
    public bool canRotate;
    /// <summary>Degrees: the absolute angle of the first swing, not an increment.</summary>
    public float angleToRotate;
    /// <summary>Seconds of each swing.</summary>
    public float rotateDuration;
    /// <summary>Seconds of rest after each swing.</summary>
    public float delayBetweenRotationSteps;
}
