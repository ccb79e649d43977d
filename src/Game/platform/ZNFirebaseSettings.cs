using Prismfall.Framework;
using Prismfall.Platform.AndroidBuild;

namespace Prismfall.Platform;

/// <summary>
/// The analytics and remote-configuration service's settings, above all the authored table of every remote key with
/// its default (<c>Resources/ZNFirebaseSettings.json</c>).
/// </summary>
public sealed class ZNFirebaseSettings : ScriptableSingleton<ZNFirebaseSettings>
{
    public string appID = string.Empty;
    public string gcmSenderID = string.Empty;
    public string apiKey = string.Empty;
    public string clientID = string.Empty;
    /// <summary>The per-user data store's address; the run time only asks whether it is set.</summary>
    public string databaseUrl = string.Empty;
    /// <summary>Seconds the service may keep fetched remote values.</summary>
    public long cacheExpiration = 3600;
    public AndroidBuildSettings androidSettings = new();
    public List<DefaultValueStruct> defaultValues = new();

    public static List<DefaultValueStruct> DefaultValues => Instance.defaultValues ??= new List<DefaultValueStruct>();
    public static long CacheExpiration => Instance.cacheExpiration;
    public static string DatabaseUrl => Instance.databaseUrl ?? string.Empty;
    public static string AppID => Instance.appID;
    public static string GCMSenderID => Instance.gcmSenderID;
    public static string ApiKey => Instance.apiKey;
    public static string ClientID => Instance.clientID;
    public static string BunldeID => TargetSettings.DoesInstanceExist ? TargetSettings.ApplicationIdentifier : "prismfall";

    public static AndroidBuildSettings AndroidSettings
    {
        get => Instance.androidSettings;
        set => Instance.androidSettings = value ?? new AndroidBuildSettings();
    }

    public static string[] DependenciesGradleElements => [];
    public static string[] RepositoriesGradleElements => [];

    /// <summary>The value of the first entry with the key, exactly; empty text when none has it.</summary>
    public static string GetDefaultValue(string key)
    {
        foreach (var entry in DefaultValues)
            if (entry is not null && string.Equals(entry.key, key, StringComparison.Ordinal)) return entry.value ?? string.Empty;
        return string.Empty;
    }
}
