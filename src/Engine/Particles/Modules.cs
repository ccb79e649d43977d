using System.Numerics;

namespace Prismfall.Engine.Particles;

public enum ParticleSystemSimulationSpace { Local, World }

/// <summary>How the scale of the transforms reaches a system: the whole chain, its own scale only, or the shape only.</summary>
public enum ParticleSystemScalingMode { Hierarchy, Local, Shape }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

public enum ParticleSystemShapeType { Point, Circle, Sphere, Edge, Box, Mesh }

public enum ParticleSystemRenderMode { Billboard, Stretch }

/// <summary>What every particle starts with, and how the system runs.</summary>
[Serializable]
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;
    public bool Loop = true;
    /// <summary>Seconds between Play and the first emission (picked once per Play).</summary>
    public MinMaxCurve StartDelay = 0f;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;
    /// <summary>Degrees about the view axis.</summary>
    public MinMaxCurve StartRotation = 0f;
    public MinMaxGradient StartColor = Color.White;
    /// <summary>Times <see cref="ParticleSystem.Gravity"/>.</summary>
    public MinMaxCurve GravityModifier = 0f;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    public ParticleSystemScalingMode ScalingMode = ParticleSystemScalingMode.Hierarchy;
    public bool PlayOnAwake = true;
    public int MaxParticles = 1000;
    /// <summary>Runs on real time: goes on while the time scale is 0.</summary>
    public bool UseUnscaledTime;
}

/// <summary>A number of particles at a time of the cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/>.</summary>
[Serializable]
public struct Burst
{
    public float Time;
    public MinMaxCurve Count;
    /// <summary>How many times it fires per emission cycle (0: as long as the cycle lasts).</summary>
    public int Cycles;
    public float Interval;
    /// <summary>0..1 chance that a cycle fires.</summary>
    public float Probability;

    public Burst() : this(0f, 30f) { }

    public Burst(float time, MinMaxCurve count, int cycles = 1, float interval = 0.01f)
    {
        Time = time;
        Count = count;
        Cycles = cycles;
        Interval = interval;
        Probability = 1f;
    }
}

[Serializable]
public sealed class EmissionModule
{
    public bool Enabled = true;
    /// <summary>Particles per second, evaluated over the cycle.</summary>
    public MinMaxCurve RateOverTime = 10f;
    /// <summary>Particles per unit the system moves in the world.</summary>
    public MinMaxCurve RateOverDistance = 0f;
    public List<Burst> Bursts = new();
}

/// <summary>
/// Where particles are born and which way they go. Shapes lie in the x-y plane of the system (the game's view):
/// a point emits all round, a circle and a sphere outward, an edge (along x, <see cref="Radius"/> to each side) and a
/// box upwards (+y), mesh vertices outward from the mesh origin. <see cref="RandomDirectionAmount"/> blends towards a
/// random direction.
/// </summary>
[Serializable]
public sealed class ShapeModule
{
    public bool Enabled = true;
    public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Circle;
    public float Radius = 1f;
    /// <summary>0 emits from the rim (or surface), 1 from the whole area (or volume).</summary>
    public float RadiusThickness = 1f;
    /// <summary>Degrees of the circle used, from +x counter-clockwise.</summary>
    public float Arc = 360f;
    public Vector3 BoxSize = Vector3.One;
    /// <summary>The mesh whose vertices are the birth places (read live; shared between clones like any asset).</summary>
    public Mesh? Mesh;
    /// <summary>Birth places when no <see cref="Mesh"/> is set (effect files list them).</summary>
    public Vector3[] MeshVertices = Array.Empty<Vector3>();
    public Vector3 Position;
    /// <summary>Degrees about z.</summary>
    public float Rotation;
    public Vector3 Scale = Vector3.One;
    public float RandomDirectionAmount;
}

[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start colour, over the particle's life.</summary>
    public MinMaxGradient Color = Engine.Mathematics.Color.White;
}

[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled;
    /// <summary>Multiplies the start size, over the particle's life.</summary>
    public MinMaxCurve Size = 1f;
}

[Serializable]
public sealed class VelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve X = 0f;
    public MinMaxCurve Y = 0f;
    public MinMaxCurve Z = 0f;
    public ParticleSystemSimulationSpace Space = ParticleSystemSimulationSpace.Local;
}

/// <summary>Frames of a texture laid out in a grid, stepped over the particle's life.</summary>
[Serializable]
public sealed class TextureSheetAnimationModule
{
    public bool Enabled;
    public int TilesX = 1;
    public int TilesY = 1;
    /// <summary>0..1 through the frames, over the particle's life.</summary>
    public MinMaxCurve FrameOverTime = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
    /// <summary>A frame index to start from.</summary>
    public MinMaxCurve StartFrame = 0f;
    /// <summary>How many times the frames run through in one life.</summary>
    public float Cycles = 1f;
}

/// <summary>A ribbon behind each particle (or some of them).</summary>
[Serializable]
public sealed class TrailModule
{
    /// <summary>Points a trail keeps at most.</summary>
    public const int MaxPoints = 16;

    public bool Enabled;
    /// <summary>0..1 share of particles that get a trail.</summary>
    public float Ratio = 1f;
    /// <summary>Length of the trail as a share of the particle's lifetime.</summary>
    public float Lifetime = 0.2f;
    /// <summary>Distance the particle moves before a new point is laid.</summary>
    public float MinVertexDistance = 0.2f;
    /// <summary>Width as a multiple of the particle's size, from the head (0) to the tail (1).</summary>
    public MinMaxCurve WidthOverTrail = 1f;
    public MinMaxGradient ColorOverTrail = Color.White;
    public bool InheritParticleColor = true;
}
