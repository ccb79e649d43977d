using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// One control point of a <see cref="Spline"/>: its position, its tangents (offsets from the position towards the previous
/// and the next point), how the two curve pieces meet here, and the edge's thickness factor at this point.
/// </summary>
[Serializable]
public struct SplinePoint
{
    public Vector3 Position;
    public Vector3 LeftTangent;
    public Vector3 RightTangent;
    public ShapeTangentMode Mode;
    public float Height;

    public SplinePoint(Vector3 position)
    {
        Position = position;
        LeftTangent = Vector3.Zero;
        RightTangent = Vector3.Zero;
        Mode = ShapeTangentMode.Continuous;
        Height = 1f;
    }
}
