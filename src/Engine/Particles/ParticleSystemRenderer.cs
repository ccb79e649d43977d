namespace Prismfall.Engine;

/// <summary>How a <see cref="ParticleSystem"/> on the same object is drawn: camera-facing quads or quads stretched
/// along the motion.</summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    public ParticleSystemRenderMode RenderMode = ParticleSystemRenderMode.Billboard;
    /// <summary>Stretched quads: length as a multiple of the size.</summary>
    public float LengthScale = 2f;
    /// <summary>Stretched quads: extra length per unit of speed.</summary>
    public float VelocityScale;
}
