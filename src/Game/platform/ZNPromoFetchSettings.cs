using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>The promotion service's addresses and token, from the services configuration (none by default).</summary>
public sealed class ZNPromoFetchSettings : ScriptableSingleton<ZNPromoFetchSettings>
{
    public const string PriorityPromoPath = "/api/v3/config/";

    public AndroidBuildSettings androidSettings = new();

    /// <summary>The development address in a development build, else the production one.</summary>
    public static string ServerUri => ServicesConfig.Current.Get(IsDebugBuild ? ServicesConfig.PromoDevelopmentServerUrl : ServicesConfig.PromoServerUrl).TrimEnd('/');

    public static string PriorityPromoUri => ServerUri.Length == 0 ? string.Empty : ServerUri + PriorityPromoPath;

    public static string AuthorizationToken => ServicesConfig.Current.Get(ServicesConfig.PromoAuthToken);

    public static bool IsDebugBuild => Log.DevelopmentBuild;

    public static string[] DependenciesGradleElements => [];
}
