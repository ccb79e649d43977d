namespace Prismfall.Platform.AndroidBuild;

/// <summary>Where a manifest element goes.</summary>
public enum AndroidManifestParent
{
    Manifest = 0,
    Application = 1,
    MainActivity = 2,
}
