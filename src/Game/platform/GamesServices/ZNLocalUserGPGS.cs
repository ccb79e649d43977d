/*
 * Keeps the one signed-in player, built on first use and dropped when the world is disposed, so
 * the next access starts with empty fields. Whether the player is signed in or underage is asked
 * of the service at each read, while id and name are inherited fields that Authenticate fills in.
 */
using Prismfall.Engine;
using Prismfall.Framework.Json;

namespace Prismfall.Platform.GamesServices;

/// <summary>The signed-in player of the games service.</summary>
public sealed class ZNLocalUserGPGS : ZNUserProfileGPGS
{
    public const string METHOD_AUTHENTICATE = "ZNLocalUserGPGSAuthenticate";
    public const string METHOD_LOAD_FRIENDS = "ZNLocalUserGPGSLoadFriends";
    public const string METHOD_GET_FRIENDS = "ZNLocalUserGPGSFriends";
    public const string METHOD_IS_AUTHENTICATED = "ZNLocalUserGPGSIsAuthenticated";
    public const string METHOD_IS_UNDERAGE = "ZNLocalUserGPGSIsUnderage";
    public const string METHOD_GET_CURRENT_PLAYER_JSON = "ZNLocalUserGPGSGetCurrentPlayerJSON";

    private static ZNLocalUserGPGS? instance;

    static ZNLocalUserGPGS() => World.Disposed += _ => instance = null;

    public static ZNLocalUserGPGS Instance => instance ??= new ZNLocalUserGPGS();

    private static IGamesService Service => PlatformServices.Games;

    public bool authenticated => Service.IsAuthenticated();
    public bool underage => Service.IsUnderage();
    public ZNUserProfileGPGS[] friends => throw new NotSupportedException("Friends are not implemented for the games service");

    /// <summary>Signs in; on success the player's id and name are read.</summary>
    public void Authenticate(Action<bool>? callback)
        => Service.Authenticate(ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(ok =>
        {
            // A failed sign-in leaves json null, which KindOf reports as Undefined, so the earlier
            // id and name stay.
            var json = ok ? Service.GetCurrentPlayerJson() : null;
            // The copy comes before the callback so that the caller can already read id and
            // userName. A text such as [] skips the copy, yet the callback still gets true.
            if (ZNSocialGPGS.KindOf(json) == System.Text.Json.JsonValueKind.Object) CopyFields(JsonConvert.DeserializeObject<ZNNativeUserProfile>(json!));
            callback?.Invoke(ok);
        }), -1f));

    public void Authenticate(Action<bool, string>? callback) => throw new NotSupportedException("This sign-in is not implemented for the games service");

    public void LoadFriends(Action<bool>? callback) => throw new NotSupportedException("Friends are not implemented for the games service");
}
