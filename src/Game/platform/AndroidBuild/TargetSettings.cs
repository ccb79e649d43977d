/*
 * Keeps one set of identity texts per phone platform in a singleton and offers the Android set
 * through static properties. Those properties read the instance on every call, so a changed field
 * shows at the next read.
 */
using Prismfall.Framework;

namespace Prismfall.Platform.AndroidBuild;

/// <summary>The identity a phone build is made with.</summary>
public sealed class TargetSettings : ScriptableSingleton<TargetSettings>
{
    [Serializable]
    public sealed class PlatformTarget
    {
        public string applicationIdentifier = string.Empty;
        public string applicationName = string.Empty;
        public string applicationCompany = string.Empty;
        public string engineProjectIdentifier = string.Empty;
        public string versionName = string.Empty;
    }

    /// <summary>
    /// The static properties below don't read this set; a caller has to go through Instance for it.
    /// </summary>
    public PlatformTarget iosSettings = new();
    public PlatformTarget androidSettings = new();

    /// <summary>
    /// Takes the Android set whatever platform is running, as do the four properties after it.
    /// </summary>
    public static string ApplicationIdentifier => Instance.androidSettings.applicationIdentifier;
    public static string ApplicationName => Instance.androidSettings.applicationName;
    public static string ApplicationCompany => Instance.androidSettings.applicationCompany;
    public static string EngineProjectIdentifier => Instance.androidSettings.engineProjectIdentifier;
    public static string VersionName => Instance.androidSettings.versionName;
}
