using Prismfall.Engine;

namespace Prismfall.Platform;

// A stand-in the platform subsystem completes: the least of it that start-up and the splash use.

/// <summary>The loader picture chosen for the screen.</summary>
public sealed class SplashData
{
    public Texture2D? texture;
    public float pixelsPerUnit = 100f;
    public int width;
    public int height;
}
