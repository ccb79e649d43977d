using System.Numerics;

namespace Prismfall.Engine.Mathematics;

/// <summary>A half-line from <see cref="Origin"/>; the direction is kept unit length (zero stays zero).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0f ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
}
