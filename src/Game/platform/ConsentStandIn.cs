using System.Collections;
using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>The consent flow's answer.</summary>
public enum PrivacyPluginResponse
{
    None = 0,
    AppInitializationAvailable = 1,
}

/// <summary>
/// Desktop stand-in of the consent flow: there is no consent dialog yet, so the answer that the application may start
/// comes on the next frame, as the real flow's answer comes on a later frame too.
/// </summary>
public sealed class ZNPrivacyManager : SingletonMonoBehaviour<ZNPrivacyManager>
{
    /// <summary>Raised after the stored settings were wiped because the player's personal data was deleted.</summary>
    public static event Action? OnPersonalDataDeletingDetect;

    public void Initialize(Action<PrivacyPluginResponse>? callback)
    {
        // The services may start only once they know the player's answer.
        ZNFirebaseManager.SetUserConsent(true);
        ZNAppsflyerManager.SetUserConsent(true);
        ZNFacebookManager.SetUserConsent(true);
        ZNIronSourceManager.SetUserConsent(true);
        StartCoroutine(AnswerNextFrame(callback));
    }

    private static IEnumerator AnswerNextFrame(Action<PrivacyPluginResponse>? callback)
    {
        yield return null;
        callback?.Invoke(PrivacyPluginResponse.AppInitializationAvailable);
    }

    internal static void RaisePersonalDataDeletingDetect() => OnPersonalDataDeletingDetect?.Invoke();
}
