using System.Numerics;

namespace Prismfall.Field;

// A stand-in until the field subsystem replaces it: the least of it that the bomb components talk to.

/// <summary>An outline of a wall whose points move while it wobbles.</summary>
public class Spline
{
    public List<Vector3> points = new();

    public int PointCount => points.Count;

    public Vector3 GetPosition(int index) => index >= 0 && index < points.Count ? points[index] : Vector3.Zero;
}
