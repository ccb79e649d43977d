using Prismfall.Framework;
using Prismfall.Framework.Json;
using Prismfall.Platform.Privacy;

namespace Prismfall.Platform;

public sealed partial class ZNPrivacyManager
{
    public const string OsType = "ANDROID";

    private bool isAgreementSendScheduled;
    private bool isAddUserIDFASendScheduled;
    private bool isAddFirebaseIdSendScheduled;
    private bool toldBackendOff;

    public bool IsAgreementSendScheduled => isAgreementSendScheduled;

    // With no backend configured nothing is sent and nothing is sent again: the local flow goes on alone.
    private bool BackendAvailable()
    {
        if (PrivacyBackend.IsConfigured) return true;
        if (!toldBackendOff) CustomDebug.Log("Privacy backend: not configured, the player's record stays on this machine");
        toldBackendOff = true;
        return false;
    }

    private string UsableUserId()
    {
        var id = UserId;
        if (id.Length == 0 || PrivacyBackend.IsUsableUserId(id)) return id;
        CustomDebug.LogWarning("The stored privacy user id cannot stand in an address; it is not used");
        return string.Empty;
    }

    /// <summary>
    /// The status check: the backend says whether the player's data was deleted and what the consent is. The
    /// continuation runs once: at the answer, or at the limit when limited, whichever is first. An answer that does not
    /// read (not JSON, no status) is a failed check and changes nothing.
    /// </summary>
    private void CheckUserStatus(Action? continuation, bool limited)
    {
        var id = UsableUserId();
        if (id.Length == 0 || !BackendAvailable())
        {
            continuation?.Invoke();
            return;
        }
        bool ran = false;
        void Run()
        {
            if (ran) return;
            ran = true;
            continuation?.Invoke();
        }
        if (limited) Scheduler.Instance.CallMethodWithDelay(this, Run, StatusCheckLimitSeconds, true);
        PrivacyBackend.Get(PrivacyBackend.UserAddress(id), PrivacyBackend.RequestTimeout, request =>
        {
            if (request.StatusCode == 200) ReadUserStatus(request.Text);
            Run();
        });
    }

    private void ReadUserStatus(string text)
    {
        var answer = JsonConvert.DeserializeObject<CheckUserStateResponseMessage>(text);
        if (answer?.userStatus is null)
        {
            CustomDebug.LogWarning("The privacy backend's status answer does not read; nothing changes");
            return;
        }
        if (!string.Equals(answer.userStatus, "ACTIVE", StringComparison.Ordinal)) WasPersonalDataDeleted = true;
        if (answer.targeting != IsUserConsentAvailable)
        {
            IsUserConsentAvailable = answer.targeting;
            HandConsent(answer.targeting);
        }
        CustomPlayerPrefs.Save();
    }

    private void SendAgreement()
    {
        if (isAgreementSendScheduled || !BackendAvailable()) return;
        isAgreementSendScheduled = true;
        SendAgreementNow();
    }

    // Every send builds the body from the values of that moment.
    private void SendAgreementNow()
    {
        var message = new AcceptMessage { appId = ZNPrivacySettings.AppId, idfa = idfa, idfv = DeviceInfo.UUID, osType = OsType, targeting = IsUserConsentAvailable };
        var sentIdfa = idfa;
        PrivacyBackend.Post("/user", message, request =>
        {
            var answer = request.StatusCode == 200 ? JsonConvert.DeserializeObject<AcceptResponseMessage>(request.Text) : null;
            if (answer is null || !PrivacyBackend.IsUsableUserId(answer.id))
            {
                if (request.StatusCode == 200) CustomDebug.LogWarning("The privacy backend's agreement answer carries no usable user id; it is sent again");
                SendAgain(SendAgreementNow);
                return;
            }
            SavedIdfa = sentIdfa;
            WasIdfaSavedOnServer = true;
            UserId = answer.id!;
            isAgreementSendScheduled = false;
            CustomPlayerPrefs.Save();
        });
    }

    private void SendAgain(Action send)
        => Scheduler.Instance.CallMethodWithDelay(this, send, MathF.Max(0.1f, ZNPrivacySettings.SecondsForSendDataOnServer), false);

    private void CheckAdvertisingId()
    {
        var handler = new ZNAndroidCallback((Action<string?, bool, string?>)((id, isTrackingEnabled, _) =>
        {
            if (!isTrackingEnabled) return;
            if (!string.IsNullOrEmpty(id)) idfa = id;
            if (SavedIdfa != idfa && !isAddUserIDFASendScheduled) SendIdfa();
        }), -1f);
        PlatformServices.AdvertisingId.RequestAdvertisingIdentifier(handler);
    }

    private void SendIdfa()
        => SendId(ref isAddUserIDFASendScheduled, idfa, "/user/idfa", new AddIDFAMessage { appId = ZNPrivacySettings.AppId, idfa = idfa, userId = UserId },
            SendIdfa, sent => { SavedIdfa = sent; isAddUserIDFASendScheduled = false; });

    private void SendFirebaseId()
    {
        if (!isAddFirebaseIdSendScheduled) SendFirebaseIdNow();
    }

    private void SendFirebaseIdNow()
        => SendId(ref isAddFirebaseIdSendScheduled, firebaseId, "/user/firebase", new AddFirebaseIdMessage { firebaseId = firebaseId, userId = UserId },
            SendFirebaseIdNow, sent => { SavedFirebaseId = sent; isAddFirebaseIdSendScheduled = false; });

    // An identifier of the player sent to the backend: not sent (and not pending) without a value or a user id;
    // stored once accepted, sent again later otherwise.
    private void SendId(ref bool pending, string value, string path, object message, Action again, Action<string> accepted)
    {
        if (value.Length == 0 || UsableUserId().Length == 0 || !BackendAvailable())
        {
            pending = false;
            return;
        }
        pending = true;
        PrivacyBackend.Post(path, message, request =>
        {
            if (request.StatusCode != 200)
            {
                SendAgain(again);
                return;
            }
            accepted(value);
            CustomPlayerPrefs.Save();
        });
    }

    /// <summary>
    /// The terms address for the settings screen: for a player with a record at the backend, the address with the
    /// player's token ("?token=…", escaped; "&amp;dev=true" in a development build), else the plain address. A failed
    /// or slow token request answers (false, none). Only https addresses are answered, and none is ever logged.
    /// </summary>
    public void GetTermsAndPolicyURI(Action<bool, string?> callback)
    {
        var terms = ZNPrivacySettings.TermsOfUseUri;
        if (!Uri.TryCreate(terms, UriKind.Absolute, out var termsUri) || termsUri.Scheme != Uri.UriSchemeHttps)
        {
            CustomDebug.LogWarning("The terms of use address is not an https address");
            callback(false, null);
            return;
        }
        var id = UsableUserId();
        if (id.Length == 0 || !BackendAvailable())
        {
            callback(true, termsUri.AbsoluteUri);
            return;
        }
        PrivacyBackend.Get(PrivacyBackend.TokenAddress(id), PrivacyBackend.TokenTimeout, request =>
        {
            if (request.StatusCode != 200)
            {
                callback(false, null);
                return;
            }
            callback(true, TermsWithToken(termsUri, request.Text, ZNPrivacySettings.IsDebugBuild).AbsoluteUri);
        });
    }

    /// <summary>The terms address with the token as a query value of its own: nothing in the token can change the address.</summary>
    public static Uri TermsWithToken(Uri terms, string token, bool isDevelopment)
    {
        var query = "token=" + Uri.EscapeDataString(token) + (isDevelopment ? "&dev=true" : string.Empty);
        var builder = new UriBuilder(terms) { Query = string.IsNullOrEmpty(terms.Query) ? query : terms.Query.TrimStart('?') + "&" + query };
        return builder.Uri;
    }
}
