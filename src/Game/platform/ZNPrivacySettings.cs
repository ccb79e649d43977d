using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>
/// The consent flow's settings (<c>Resources/ZNPrivacySettings.json</c>): the terms address, the timings and the
/// consent receivers. The privacy backend's addresses, application id and secret keys are not here: they come from the
/// services configuration, empty by default, and then the backend is never asked.
/// </summary>
public sealed class ZNPrivacySettings : ScriptableSingleton<ZNPrivacySettings>
{
    /// <summary>The receivers this build has, by class name.</summary>
    public List<string> ConsentApiClassesNames = ["ZNAppsflyerManager", "ZNFirebaseManager", "ZNFacebookManager", "ZNIronSourceManager"];
    public string termsOfUseUri = "https://prismfall.example/terms_and_policy";
    /// <summary>Seconds before a failed backend request is sent again.</summary>
    public float secondsForSendDataOnServer = 10f;
    public string publisherID = string.Empty;
    /// <summary>Seconds the region check may take.</summary>
    public float maxSecondsBeforeEeaLocationResponse = 2f;
    /// <summary>Seconds before the first dialog; at least 0.1.</summary>
    public float additionalDelayBeforeFirstGDPRPopup = -1f;
    public AndroidBuildSettings androidSettings = new();
    /// <summary>The receivers the flow walks, each "ClassName, Module"; only names of the flow's own table are reached.</summary>
    public List<string> consentApiClassesNamesIncludingAssemblies = new();

    public static string AppId => ServicesConfig.Current.Get(ServicesConfig.PrivacyAppId);

    /// <summary>The development key in a development build, else the production key.</summary>
    public static string SecretKey => ServicesConfig.Current.Get(IsDebugBuild ? ServicesConfig.PrivacyDevelopmentSecretKey : ServicesConfig.PrivacySecretKey);

    /// <summary>The backend's base address (its path ends with "/api"); empty when none is configured.</summary>
    public static string ServerUri => ServicesConfig.Current.Get(IsDebugBuild ? ServicesConfig.PrivacyDevelopmentServerUrl : ServicesConfig.PrivacyServerUrl);

    public static string TermsOfUseUri => Instance.termsOfUseUri ?? string.Empty;
    public static bool IsDebugBuild => Log.DevelopmentBuild;
    public static float SecondsForSendDataOnServer => Instance.secondsForSendDataOnServer;
    public static string PublisherId => Instance.publisherID ?? string.Empty;
    public static float MaxSecondsBeforeEeaLocationResponse => Instance.maxSecondsBeforeEeaLocationResponse;
    public static float AdditionalDelayBeforeFirstGDPRPopup => Instance.additionalDelayBeforeFirstGDPRPopup;
    public static List<string> ConsentApiClassesNamesIncludingAssemblies => Instance.consentApiClassesNamesIncludingAssemblies ??= new List<string>();

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
    public static string[] RepositoriesGradleElements => [];
}
