using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Platform.Networking;

namespace Prismfall.Platform;

/// <summary>
/// The consent flow: before the game proper starts it decides whether the player must be asked, asks through two
/// dialogs, hands the answer to every service, keeps the player's record with the privacy backend, and lets the game
/// start. Every wait on the platform is bounded, so a start never hangs on an answer that does not come.
/// </summary>
public sealed partial class ZNPrivacyManager : SingletonMonoBehaviour<ZNPrivacyManager>
{
    public const string WasPrivacyPopupsShownKey = "was_privacy_popups_shown";
    public const string IsUserConsentAvailableKey = "is_user_consent_available";
    public const string WasIdfaSavedOnServerKey = "was_idfa_saved_on_server";
    public const string IsLastPositionInEuropeKey = "is_last_position_in_europe";
    public const string WasPersonalDataDeletedKey = "was_personal_data_deleted";
    public const string UserIdKey = "user_id_gdpr";
    public const string SavedIdfaKey = "saved_idfa";
    public const string SavedFirebaseIdKey = "saved_firebase_id";

    /// <summary>How long the start waits for the advertising identifier before it goes on without it.</summary>
    public const float AdvertisingIdWaitSeconds = 3f;

    /// <summary>How long past the region check's own limit the start waits before it takes the last known position.</summary>
    public const float EeaWaitMarginSeconds = 1f;

    /// <summary>How long the status check may hold the start.</summary>
    public const float StatusCheckLimit = 0.5f;

    private readonly Subscriptions subscriptions = new();
    private Action<PrivacyPluginResponse>? initCallback;
    private string idfa = string.Empty;
    private string firebaseId = string.Empty;
    private bool isFirebaseAnalyticsInitialized;

    /// <summary>The status check's hold on the start, in unscaled seconds (tests that need the answer first lengthen it).</summary>
    public float StatusCheckLimitSeconds { get; set; } = StatusCheckLimit;

    /// <summary>Raised each time the first dialog is about to be scheduled.</summary>
    public static event Action? OnFirstGDPRPopupReadyToShow;

    /// <summary>Raised after the store was wiped because the backend reported the player's data deleted.</summary>
    public static event Action? OnPersonalDataDeletingDetect;

    // ---- stored values ----

    public bool WasPrivacyPopupsShown { get => CustomPlayerPrefs.GetBool(WasPrivacyPopupsShownKey, false); private set => CustomPlayerPrefs.SetBool(WasPrivacyPopupsShownKey, value, false); }
    public bool IsUserConsentAvailable { get => CustomPlayerPrefs.GetBool(IsUserConsentAvailableKey, true); private set => CustomPlayerPrefs.SetBool(IsUserConsentAvailableKey, value, false); }
    public bool WasIdfaSavedOnServer { get => CustomPlayerPrefs.GetBool(WasIdfaSavedOnServerKey, false); private set => CustomPlayerPrefs.SetBool(WasIdfaSavedOnServerKey, value, false); }
    public bool IsLastPositionInEurope { get => CustomPlayerPrefs.GetBool(IsLastPositionInEuropeKey, true); private set => CustomPlayerPrefs.SetBool(IsLastPositionInEuropeKey, value, false); }
    public bool WasPersonalDataDeleted { get => CustomPlayerPrefs.GetBool(WasPersonalDataDeletedKey, false); private set => CustomPlayerPrefs.SetBool(WasPersonalDataDeletedKey, value, false); }
    public string UserId { get => CustomPlayerPrefs.GetString(UserIdKey, string.Empty); private set => CustomPlayerPrefs.SetString(UserIdKey, value, false); }
    public string SavedIdfa { get => CustomPlayerPrefs.GetString(SavedIdfaKey, string.Empty); private set => CustomPlayerPrefs.SetString(SavedIdfaKey, value, false); }
    public string SavedFirebaseId { get => CustomPlayerPrefs.GetString(SavedFirebaseIdKey, string.Empty); private set => CustomPlayerPrefs.SetString(SavedFirebaseIdKey, value, false); }

    /// <summary>The settings screen shows its terms button once the player has answered the dialogs.</summary>
    public bool IsPrivacyButtonAvailable => WasPrivacyPopupsShown;

    /// <summary>The advertising identifier as last received; a write of nothing is ignored.</summary>
    public string Idfa
    {
        get => idfa;
        set { if (!string.IsNullOrEmpty(value)) idfa = value; }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        if (InstanceIfExist != this) return;
        subscriptions.Listen(ReachabilityHandler.Instance, (Action<NetworkStatus>)NetworkChanged,
            static (h, a) => h.NetworkReachabilityStatusChanged += a, static (h, a) => h.NetworkReachabilityStatusChanged -= a);
        subscriptions.Listen((Action)AnalyticsInitialized, static a => ZNFirebaseManager.OnInitialize += a, static a => ZNFirebaseManager.OnInitialize -= a);
        subscriptions.Listen((Action<bool>)ApplicationPaused, static a => ApplicationManager.OnApplicationPaused += a, static a => ApplicationManager.OnApplicationPaused -= a);
    }

    protected override void OnDestroy()
    {
        subscriptions.Clear();
        base.OnDestroy();
    }

    /// <summary>Starts the flow; <paramref name="callback"/> hears at most once that the start is allowed (never when the data was deleted).</summary>
    public void Initialize(Action<PrivacyPluginResponse>? callback)
    {
        initCallback = callback;
        FetchAdvertisingId(CheckPopups);
    }

    // The identifier first, then, on a later frame, the status check held to its limit; with neither answering in
    // time the start goes on all the same.
    private void FetchAdvertisingId(Action? continuation)
    {
        bool answered = false;
        void Go()
        {
            Scheduler.Instance.CallMethodWithDelay(this, () => CheckUserStatus(continuation, true), 0f, true);
        }
        var handler = new ZNAndroidCallback((Action<string?, bool, string?>)((id, isTrackingEnabled, _) =>
        {
            if (answered) return;
            answered = true;
            if (isTrackingEnabled && !string.IsNullOrEmpty(id)) idfa = id;
            Go();
        }), -1f);
        PlatformServices.AdvertisingId.RequestAdvertisingIdentifier(handler);
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (answered) return;
            answered = true;
            CustomDebug.LogWarning($"The advertising identifier did not come within {AdvertisingIdWaitSeconds} s; the start goes on without it");
            Go();
        }, AdvertisingIdWaitSeconds, true);
    }

    private void CheckPopups()
    {
        if (WasPersonalDataDeleted)
        {
            DataDeletingActions();
            return;
        }
        if (WasPrivacyPopupsShown)
        {
            AnswerStart(IsUserConsentAvailable);
            if (WasIdfaSavedOnServer) CheckAdvertisingId();
            else if (IsReachable) SendAgreement();
            return;
        }
        if (!IsReachable)
        {
            DecideByLastPosition();
            return;
        }
        bool answered = false;
        ZNEeaLocationManager.RequestIsEeaLocation(inEea =>
        {
            if (answered) return;
            answered = true;
            IsLastPositionInEurope = inEea;
            if (inEea) ShowFirstPopup();
            else AnswerStart(true);
        });
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            if (answered) return;
            answered = true;
            CustomDebug.LogWarning("The consent region check did not answer in time; the last known position decides");
            DecideByLastPosition();
        }, MathF.Max(0f, ZNPrivacySettings.MaxSecondsBeforeEeaLocationResponse) + EeaWaitMarginSeconds, true);
    }

    // Without an answer, the last known position decides (in the region when none is known).
    private void DecideByLastPosition()
    {
        if (IsLastPositionInEurope) ShowFirstPopup();
        else AnswerStart(true);
    }

    // Outside the region only the position is stored, so the check runs again at the next start.
    private void AnswerStart(bool consent)
    {
        HandConsent(consent);
        if (ConsentReceivers.IsRegistered(ConsentReceivers.AnalyticsName)) ZNFirebaseManager.FetchInstanceId(InstanceIdReceived);
        ReportPopupCounters();
        var callback = initCallback;
        initCallback = null;
        callback?.Invoke(PrivacyPluginResponse.AppInitializationAvailable);
    }

    // Every receiver of the list the flow knows gets the answer; one the list lacks gets it all the same, since a
    // service without a consent value stops the game.
    private static void HandConsent(bool consent)
    {
        var listed = ZNPrivacySettings.ConsentApiClassesNamesIncludingAssemblies;
        var reached = ConsentReceivers.HandConsent(listed, consent);
        foreach (var name in ZNPrivacySettings.Instance.ConsentApiClassesNames)
        {
            if (reached.Contains(ConsentReceivers.ClassNameOf(name)) || !ConsentReceivers.IsRegistered(name)) continue;
            CustomDebug.LogWarning("The consent receivers' list lacks " + name + "; it gets the answer all the same");
            reached.AddRange(ConsentReceivers.HandConsent([name], consent));
        }
    }

    private void InstanceIdReceived(string? id)
    {
        if (string.IsNullOrEmpty(id) || id == SavedFirebaseId) return;
        firebaseId = id;
        SendFirebaseId();
    }

    private static bool IsReachable => ReachabilityHandler.Instance.IsReachable;

    private void NetworkChanged(NetworkStatus status)
    {
        if (WasPrivacyPopupsShown && status != NetworkStatus.NotReachable && !WasIdfaSavedOnServer) SendAgreement();
    }

    private void AnalyticsInitialized()
    {
        isFirebaseAnalyticsInitialized = true;
        ReportPopupCounters();
    }

    // The pause ends (the window has its focus back): the first dialog comes back after the terms page, the
    // identifiers are checked and the status asked again.
    private void ApplicationPaused(bool isPaused)
    {
        if (isPaused) return;
        ReShowFirstPopupAfterTerms();
        CheckAdvertisingId();
        CheckUserStatus(() => { if (WasPersonalDataDeleted) DataDeletingActions(); }, false);
    }
}
