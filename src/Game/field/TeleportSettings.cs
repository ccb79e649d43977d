using System.Numerics;

namespace Prismfall.Field;

/// <summary>A teleport's placement as a record (nothing reads it).</summary>
[Serializable]
public sealed class TeleportSettings
{
    public float exitOffset;
    public Vector3 offset;
    public float rotationAngle;
}
