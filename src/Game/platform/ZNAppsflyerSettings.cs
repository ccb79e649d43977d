using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>The attribution service's settings. Its developer key is a secret: it comes from the services configuration, never from here.</summary>
public sealed class ZNAppsflyerSettings : ScriptableSingleton<ZNAppsflyerSettings>
{
    public string appID = string.Empty;
    public AndroidBuildSettings androidSettings = new();

    public static string AppID => Instance.appID;
    public static string DevKey => ServicesConfig.Current.Get(ServicesConfig.AttributionDevKey);

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
}
