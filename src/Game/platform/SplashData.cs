using System.Numerics;

namespace Prismfall.Platform;

/// <summary>The loader picture chosen for the screen, with the scale that makes it cover the screen.</summary>
public sealed class SplashData
{
    /// <summary>None: no splash is shown.</summary>
    public Texture2D? texture;
    public bool needRotate;
    public float pixelsPerMeter = 1f;
    public Vector2 newResolution;
}
