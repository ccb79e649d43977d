namespace Prismfall.Platform.AndroidBuild;

/// <summary>Where a build-script line goes in the phone build's template.</summary>
public enum AndroidGradleTagType
{
    Dependencies = 0,
    Repositories = 1,
    PluginsAbove = 2,
    PluginsBelow = 3,
}
