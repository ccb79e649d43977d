using System.Numerics;

namespace Prismfall.Engine.Particles;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float GravityModifier;
    public Color StartColor;
    /// <summary>The particle's own random picks for curves and gradients over its life (0..1).</summary>
    public float RandomA, RandomB, RandomC;
    public float StartFrame;
    /// <summary>Slot of its trail, -1 without one.</summary>
    public int Trail;
}
