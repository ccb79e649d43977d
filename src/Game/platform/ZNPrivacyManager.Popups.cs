/*
 * Leads the player through the two consent dialogs and handles the case of deleted data. The first
 * dialog either opens the terms and comes back, or is accepted and leads to the second, whose
 * answer is stored, flushed, sent when the network is reachable and passed to the waiting start.
 * Shows and presses are counted in the preferences, because analytics may not be running yet, and
 * ReportPopupCounters later turns the counts into events. DataDeletingActions is the other ending:
 * it wipes the preferences but for a few values and puts up a dialog with no buttons.
 */
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.UI;
using static Prismfall.Platform.ZNAndroidButtonOnPopup;

namespace Prismfall.Platform;

public sealed partial class ZNPrivacyManager
{
    /// <summary>
    /// These six texts serve both as preference keys and as event names, so a rename changes the
    /// reported event and abandons counts already stored.
    /// </summary>
    public const string TermsOfUsePopupShowKey = "terms_of_use_popup_show";
    public const string TermsOfUsePopupAcceptKey = "terms_of_use_popup_accept";
    public const string TermsOfUsePopupDetailsKey = "terms_of_use_popup_details";
    public const string ConsentPopupShowKey = "consent_popup_show";
    public const string ConsentPopupAcceptKey = "consent_popup_accept";
    public const string ConsentPopupDenyKey = "consent_popup_deny";
    public const string DeletedDataPopupShowEvent = "deleted_data_popup_show";

    public const string PopupTitle = "Important";
    public const string FirstPopupMessage = "By choosing ACCEPT, I agree with the Terms of Use and Privacy Policy.";
    public const string TermsOfUseLabel = "Terms of Use";
    public const string AcceptLabel = "ACCEPT";
    public const string DenyLabel = "Deny";
    public const string SecondPopupMessage = "Tap ACCEPT to get better experience in the game and receive personalized ads. When you tap ACCEPT, you let our ad partners to reach you with personalized ads, delivering high quality content that is relevant to you, and process your data for this purpose. Such processing should help to ensure the quality of relevant titles and improve experience of users.  Check out our privacy policy to know who our ad partners are and what kind of data they process. You must be at least 16 years old to ACCEPT.";
    public const string DataRemovalTitle = "Data removal";
    public const string DataRemovalMessage = "Your data is being deleted. Please reinstall the game to start from the very beginning.";

    /// <summary>The first dialog comes back this long after "Terms of Use" when the window's focus does not bring it back first.</summary>
    public const float TermsReturnSeconds = 2f;

    /// <summary>The popup counters, reported and cleared once the analytics service runs, in this order.</summary>
    public static readonly string[] PopupCounterKeys =
        [TermsOfUsePopupShowKey, TermsOfUsePopupAcceptKey, TermsOfUsePopupDetailsKey, ConsentPopupShowKey, ConsentPopupAcceptKey, ConsentPopupDenyKey];

    /// <summary>
    /// True while the first dialog is due back from the terms. Focus and timer both lead to the
    /// same return; the first to arrive clears the flag and the other then does nothing.
    /// </summary>
    private bool isNeedShowFirstSystemPopupOnGameFocus;
    private SchedulerTask? termsReturnTask;

    public int TermsOfUsePopupShowCount => CustomPlayerPrefs.GetInt(TermsOfUsePopupShowKey, 0);
    public int TermsOfUsePopupAcceptClickCount => CustomPlayerPrefs.GetInt(TermsOfUsePopupAcceptKey, 0);
    public int TermsOfUsePopupDetailsClickCount => CustomPlayerPrefs.GetInt(TermsOfUsePopupDetailsKey, 0);
    public int ConsentPopupShowCount => CustomPlayerPrefs.GetInt(ConsentPopupShowKey, 0);
    public int ConsentPopupAcceptClickCount => CustomPlayerPrefs.GetInt(ConsentPopupAcceptKey, 0);
    public int ConsentPopupDenyClickCount => CustomPlayerPrefs.GetInt(ConsentPopupDenyKey, 0);

    private static void Count(string key)
    {
        // Stops at int.MaxValue: one more would wrap to a negative number, and the reporting loop
        // would then send nothing.
        int n = CustomPlayerPrefs.GetInt(key, 0);
        CustomPlayerPrefs.SetInt(key, n == int.MaxValue ? n : n + 1, false);
    }

    private void ShowFirstPopup()
    {
        // Raised before the delay, and again each time the dialog returns from the terms, so
        // listeners must bear repeated calls.
        OnFirstGDPRPopupReadyToShow?.Invoke();
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            // Counted as the dialog goes up, not when it is scheduled. A player who opens the
            // terms twice leaves three shows and two detail presses. The delay is at least 0.1
            // seconds: a setting of 0 gives 0.1, and 0.5 stays 0.5.
            Count(TermsOfUsePopupShowKey);
            ZNActivity.ShowPopup(PopupTitle, FirstPopupMessage, false,
                [new ZNAndroidButtonOnPopup(TermsOfUseLabel, TermsOfUsePressed, ButtonIndex.Neutral),
                 new ZNAndroidButtonOnPopup(AcceptLabel, FirstPopupAccepted, ButtonIndex.Positive)], true);
        }, MathF.Max(ZNPrivacySettings.AdditionalDelayBeforeFirstGDPRPopup, 0.1f), true);
    }

    private void TermsOfUsePressed()
    {
        Count(TermsOfUsePopupDetailsKey);
        // The result is not used: the dialog has to come back even when the address was refused or
        // did not open.
        OpenTermsOfUse(ZNPrivacySettings.TermsOfUseUri);
        isNeedShowFirstSystemPopupOnGameFocus = true;
        // A browser on the desktop may never take the window's focus: the dialog comes back by itself soon.
        termsReturnTask = Scheduler.Instance.CallMethodWithDelay(this, ReShowFirstPopupAfterTerms, TermsReturnSeconds, true);
    }

    private void ReShowFirstPopupAfterTerms()
    {
        if (!isNeedShowFirstSystemPopupOnGameFocus) return;
        // Cleared before the dialog is shown, so a late focus or timer call stops at the check
        // above and no second dialog is scheduled.
        isNeedShowFirstSystemPopupOnGameFocus = false;
        // Matters when focus came first and the timer is still waiting.
        Scheduler.InstanceIfExist?.UnscheduleTask(termsReturnTask);
        termsReturnTask = null;
        ShowFirstPopup();
        FetchAdvertisingId(null);
    }

    // Only an https address is handed to the system's opener, as one argument and with no shell; it is never logged.
    private static bool OpenTermsOfUse(string address)
    {
        // An empty, relative or plain http address ends here with false.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            CustomDebug.LogWarning("The terms of use address is not an https address; it is not opened");
            return false;
        }
        return ExternalLinks.TryOpen(uri.AbsoluteUri, true);
    }

    /// <summary>
    /// Records only the press. The dialogs are not marked as shown until the second one is
    /// answered, so leaving the game between the two does not store a consent.
    /// </summary>
    private void FirstPopupAccepted()
    {
        Count(TermsOfUsePopupAcceptKey);
        Count(ConsentPopupShowKey);
        ZNActivity.ShowPopup(PopupTitle, SecondPopupMessage, false,
            [new ZNAndroidButtonOnPopup(DenyLabel, () => SecondPopupAnswered(false), ButtonIndex.Neutral),
             new ZNAndroidButtonOnPopup(AcceptLabel, () => SecondPopupAnswered(true), ButtonIndex.Positive)], true);
    }

    private void SecondPopupAnswered(bool accept)
    {
        // Both buttons end here, and a denial completes the flow just as an acceptance does; only
        // the stored consent differs.
        Count(accept ? ConsentPopupAcceptKey : ConsentPopupDenyKey);
        WasPrivacyPopupsShown = true;
        IsUserConsentAvailable = accept;
        // The player's answer is on disk before anything else happens.
        Prefs.Flush();
        // Offline, nothing is sent from here, and the start is answered all the same.
        if (IsReachable) SendAgreement();
        AnswerStart(accept);
    }

    // The counters wait for the analytics service; then each sends its own event as many times as it counts.
    private void ReportPopupCounters()
    {
        bool analytics = ConsentReceivers.IsRegistered(ConsentReceivers.AnalyticsName);
        // Registered but not yet running: leave with the counts untouched, so a later call can
        // report them.
        if (analytics && !(isFirebaseAnalyticsInitialized || ZNFirebaseManager.IsInitialized)) return;
        foreach (var key in PopupCounterKeys)
        {
            int count = CustomPlayerPrefs.GetInt(key, 0);
            // A count of 3 sends the event three times. When analytics is not registered the loop
            // sends nothing, yet the counter is still cleared below.
            for (int i = 0; i < count && analytics; i++) ZNFirebaseManager.LogEvent(key);
            if (count != 0) CustomPlayerPrefs.SetInt(key, 0, false);
        }
    }

    // The eight values of the player's standing survive the wipe; the start never goes on.
    private void DataDeletingActions()
    {
        // These must be read before DeleteAll, which removes the stored values; the five flags
        // below follow the same rule. A new value that has to survive must be added both here and
        // to the restoring lines. The popup counters are not among them and are lost.
        var kept = new (string Key, string Value)[]
        {
            (UserIdKey, UserId), (SavedIdfaKey, SavedIdfa), (SavedFirebaseIdKey, SavedFirebaseId),
        };
        bool deleted = WasPersonalDataDeleted, shown = WasPrivacyPopupsShown, consent = IsUserConsentAvailable,
            saved = WasIdfaSavedOnServer, europe = IsLastPositionInEurope;
        CustomPlayerPrefs.DeleteAll();
        foreach (var (key, value) in kept) CustomPlayerPrefs.SetString(key, value, false);
        WasPersonalDataDeleted = deleted;
        WasPrivacyPopupsShown = shown;
        IsUserConsentAvailable = consent;
        WasIdfaSavedOnServer = saved;
        IsLastPositionInEurope = europe;
        // Flushed before the dialog, so closing the game there leaves the wiped store with its
        // restored values on disk.
        Prefs.Flush();
        // Sent directly and not counted: if analytics is not running at this moment, the event is
        // not kept for later.
        if (ConsentReceivers.IsRegistered(ConsentReceivers.AnalyticsName) && ZNFirebaseManager.IsInitialized) ZNFirebaseManager.LogEvent(DeletedDataPopupShowEvent);
        ZNActivity.ShowPopup(DataRemovalTitle, DataRemovalMessage, false, null, false);
        OnPersonalDataDeletingDetect?.Invoke();
    }

    /// <summary>
    /// An event can be raised only from inside its own class, so this opens it to the rest of the
    /// assembly; it neither wipes data nor shows the dialog.
    /// </summary>
    internal static void RaisePersonalDataDeletingDetect() => OnPersonalDataDeletingDetect?.Invoke();
}
