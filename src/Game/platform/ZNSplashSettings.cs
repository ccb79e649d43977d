using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>The loader pictures there are (<c>Resources/ZNSplashSettings.json</c>); each is Textures/Loader/loader_WxH.png of the streaming assets.</summary>
public sealed class ZNSplashSettings : ScriptableSingleton<ZNSplashSettings>
{
    public string[] splashNames = [];
    public bool additionalScreens;
    public List<SplashInfo>? splashInfos;

    public static List<SplashInfo> SplashInfos => Instance.splashInfos ??= new List<SplashInfo>();
}
