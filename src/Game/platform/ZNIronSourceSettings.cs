/*
 * Gives the ad code its settings through static properties, read afresh at each access.
 * Identifiers and keys for the two ad services come from the services configuration, the rest from
 * the singleton's public fields. ZNIronSourceManager reads them while it initializes, and the
 * platform again at each interstitial call.
 */
using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>The ad-mediation service's settings. Its keys are secrets: they come from the services configuration.</summary>
public sealed class ZNIronSourceSettings : ScriptableSingleton<ZNIronSourceSettings>
{
    public bool checkValidate;
    public List<string> excludeFrameworks = new();
    public bool linkIronSourceFramework = true;
    /// <summary>
    /// A set of flags, tested bit by bit; without the Banner bit, Initialize loads no banner.
    /// </summary>
    public IronSourceModule modules = IronSourceModule.RewardedVideo | IronSourceModule.Interstitial | IronSourceModule.Banner;
    public bool isNeedUseSafeArea = true;
    public string admobApplicationId = string.Empty;
    public IronSourceBannerSettings bannerSettings = new();
    public AndroidBuildSettings androidSettings = new();
    /// <summary>
    /// Decides which service handles interstitials and whether the second one is started.
    /// </summary>
    public ZNAndroidPlatforms androidPlatform = ZNAndroidPlatforms.Android;

    public static string AppKey => ServicesConfig.Current.Get(ServicesConfig.AdAppKey);
    public static IronSourceModule Modules => Instance.modules;
    /// <summary>
    /// A null field is filled with a default object that is then kept, so later reads get the same
    /// one and changes to it last.
    /// </summary>
    public static IronSourceBannerSettings BannerSettings => Instance.bannerSettings ??= new IronSourceBannerSettings();
    public static bool ValidateIntegration => Instance.checkValidate;
    public static ZNAndroidPlatforms AndroidPlatform => Instance.androidPlatform;
    public static string AmazonAppKey => ServicesConfig.Current.Get(ServicesConfig.AmazonAppKey);
    public static string AmazonInterstitialUuid => ServicesConfig.Current.Get(ServicesConfig.AmazonInterstitialUuid);
    public static string UnitId => ServicesConfig.Current.Get(ServicesConfig.AmazonUnitId);
    public static List<string> ExcludeFrameworks => Instance.excludeFrameworks;
    public static string AdmobApplicationId => Instance.admobApplicationId;
    public static bool LinkIronSourceFramework => Instance.linkIronSourceFramework;
    public static bool IsNeedUseSafeArea => Instance.isNeedUseSafeArea;

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        // Assigning null resets the settings to defaults.
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
    public static string[] RepositoriesGradleElements => [];
}
