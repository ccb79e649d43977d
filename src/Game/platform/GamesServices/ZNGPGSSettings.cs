/*
 * Keeps the games service identifiers and Android build settings on one shared instance, read
 * through static properties that turn a null identifier into empty text.
 */
using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform.GamesServices;

/// <summary>The games service's identifiers (none on the desktop).</summary>
public sealed class ZNGPGSSettings : ScriptableSingleton<ZNGPGSSettings>
{
    public string appId = string.Empty;
    public string webClientId = string.Empty;
    public AndroidBuildSettings androidSettings = new();

    public static string AppId => Instance.appId ?? string.Empty;
    public static string WebClientId => Instance.webClientId ?? string.Empty;

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        // Assigning null installs fresh settings, so readers don't get null back from it.
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
}
