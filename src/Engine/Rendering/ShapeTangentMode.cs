namespace Prismfall.Engine.Rendering;

/// <summary>How a spline point joins its two curve pieces.</summary>
public enum ShapeTangentMode
{
    /// <summary>The curve passes smoothly: the drawn edge bends through the point without a seam.</summary>
    Continuous = 0,
    /// <summary>The two tangents are independent and the edge may turn a corner here.</summary>
    Broken = 1,
}
