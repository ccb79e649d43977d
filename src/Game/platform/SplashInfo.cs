namespace Prismfall.Platform;

/// <summary>One loader picture by name and size; its aspect ratio does not depend on its orientation.</summary>
[Serializable]
public sealed class SplashInfo
{
    public string splashName = string.Empty;
    public int width;
    public int height;

    public float AspectRatio => Math.Min(width, height) <= 0 ? 0f : (float)Math.Max(width, height) / Math.Min(width, height);
}
