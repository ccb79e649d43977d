namespace Prismfall.Platform;

/// <summary>The consent flow's answer to the start; every path that answers at all answers that the start is allowed.</summary>
public enum PrivacyPluginResponse
{
    None = 0,
    AppInitializationAvailable = 1,
}
