using Prismfall.Framework.Json;
using Prismfall.Platform.Http;

namespace Prismfall.Platform.Privacy;

/// <summary>
/// The requests to the privacy backend: the base address and the Basic credentials from the services configuration,
/// the player's id checked and escaped in every path. With no base address configured nothing is ever sent.
/// </summary>
public static class PrivacyBackend
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan TokenTimeout = TimeSpan.FromSeconds(2);

    /// <summary>A base address and an application id are set (the secret may be empty on a test server).</summary>
    public static bool IsConfigured => ZNPrivacySettings.ServerUri.Length > 0 && ZNPrivacySettings.AppId.Length > 0;

    /// <summary>An id the backend gave that can stand in a path: not empty, not huge, no "/", "?", "#" or control character.</summary>
    public static bool IsUsableUserId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 256) return false;
        foreach (char c in id)
            if (c is '/' or '?' or '#' || char.IsControl(c)) return false;
        return true;
    }

    public static Uri? UserAddress(string userId) => Address("/user/" + Uri.EscapeDataString(userId));

    public static Uri? TokenAddress(string userId) => Address("/user/token/" + Uri.EscapeDataString(userId));

    public static Uri? Address(string path) => IsConfigured ? ServiceWebRequest.Address(ZNPrivacySettings.ServerUri, path) : null;

    public static ServiceWebRequest Get(Uri? address, TimeSpan timeout, Action<ServiceWebRequest> onCompleted)
        => ServiceWebRequest.Send(address, HttpMethod.Get, null, Credentials, timeout, onCompleted);

    public static ServiceWebRequest Post(string path, object message, Action<ServiceWebRequest> onCompleted)
        => ServiceWebRequest.Send(Address(path), HttpMethod.Post, JsonConvert.SerializeObject(message) ?? "{}", Credentials, RequestTimeout, onCompleted);

    private static (string, string) Credentials => (ZNPrivacySettings.AppId, ZNPrivacySettings.SecretKey);
}
