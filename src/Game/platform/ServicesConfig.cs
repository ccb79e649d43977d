using System.Text.Json;
using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>
/// The addresses, keys and tokens of the outside services, read from a file outside the repository:
/// <c>$PRISMFALL_SERVICES_CONFIG</c>, else <c>$XDG_CONFIG_HOME/prismfall/services.json</c>, else
/// <c>~/.config/prismfall/services.json</c>: one JSON object of texts. With no file (the default) every value is
/// empty, so every service stays off. Values are never logged.
/// </summary>
public sealed class ServicesConfig
{
    public const string PathVariable = "PRISMFALL_SERVICES_CONFIG";

    public const string TimeServerUrl = "time_server_url";
    public const string AdAppKey = "ad_app_key";
    public const string AmazonAppKey = "amazon_app_key";
    public const string AmazonInterstitialUuid = "amazon_interstitial_uuid";
    public const string AmazonUnitId = "amazon_unit_id";
    public const string AttributionDevKey = "attribution_dev_key";
    public const string SocialClientToken = "social_client_token";
    public const string PromoServerUrl = "promo_server_url";
    public const string PromoDevelopmentServerUrl = "promo_development_server_url";
    public const string PromoAuthToken = "promo_auth_token";
    public const string PrivacyServerUrl = "privacy_server_url";
    public const string PrivacyDevelopmentServerUrl = "privacy_development_server_url";
    public const string PrivacyAppId = "privacy_app_id";
    public const string PrivacySecretKey = "privacy_secret_key";
    public const string PrivacyDevelopmentSecretKey = "privacy_development_secret_key";
    /// <summary>"outside" places the desktop outside the region that needs consent; anything else (or nothing) inside it.</summary>
    public const string ConsentRegion = "consent_region";

    private static ServicesConfig? current;

    private readonly Dictionary<string, string> values;

    static ServicesConfig() => World.Disposed += _ => current = null;

    public ServicesConfig(IReadOnlyDictionary<string, string>? values = null)
        => this.values = values is null ? new(StringComparer.Ordinal) : new(values, StringComparer.Ordinal);

    /// <summary>Read once per run; tests put their own.</summary>
    public static ServicesConfig Current
    {
        get => current ??= Load(DefaultPath());
        set => current = value;
    }

    /// <summary>The value of a key, empty when it is not configured.</summary>
    public string Get(string key) => values.TryGetValue(key, out var v) ? v : string.Empty;

    public bool Has(string key) => Get(key).Length > 0;

    public static string DefaultPath()
    {
        var explicitPath = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "prismfall", "services.json");
    }

    /// <summary>A missing file is the normal case (every service off); a damaged one costs itself with one warning.</summary>
    public static ServicesConfig Load(string path)
    {
        var read = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new ServicesConfig(read);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) read[entry.Name] = entry.Value.GetString() ?? string.Empty;
                else CustomDebug.LogWarning($"Services configuration: '{entry.Name}' is not a text and is left out");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The message names the place in the file only, never its contents.
            CustomDebug.LogWarning($"Services configuration '{path}' is unreadable ({ex.GetType().Name}); every outside service stays off");
            read.Clear();
        }
        return new ServicesConfig(read);
    }
}
