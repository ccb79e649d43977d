/*
 * Keeps the social service's identifiers, switches and build settings on one shared instance, read
 * through static properties. ZNFacebookManager.Initialize takes the app id, display name and
 * client token from here.
 */
using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>The social service's settings. The client token is a secret: it comes from the services configuration.</summary>
public sealed class ZNFacebookSettings : ScriptableSingleton<ZNFacebookSettings>
{
    public string appID = string.Empty;
    public string displayName = string.Empty;
    public bool isAutoLogAppEventsEnabled = true;
    public bool linkFrameworks = true;
    public AndroidBuildSettings androidSettings = new();

    public static string AppID => Instance.appID;
    public static string DisplayName => Instance.displayName;
    /// <summary>
    /// Looked up at each read and not kept on the instance; empty when the key is not configured.
    /// </summary>
    public static string ClientToken => ServicesConfig.Current.Get(ServicesConfig.SocialClientToken);
    public static bool IsAutoLogAppEventsEnabled => Instance.isAutoLogAppEventsEnabled;
    public static bool LinkFrameworks => Instance.linkFrameworks;

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        // Null is replaced by fresh settings, so this setter never stores null.
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
}
