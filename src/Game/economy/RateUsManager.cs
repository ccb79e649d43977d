using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>
/// The prompt that asks the player to rate the game: after a completed level, at most once per local calendar day,
/// and after its first showing only after a hard level; never again once the player went to the store page.
/// </summary>
public class RateUsManager : SingletonMonoBehaviour<RateUsManager>
{
    public const string IsApplicationRatedKey = "is_application_rated";
    public const string WasPopupShowedKey = "was_rate_us_popup_showed";
    public const string LastPopupShowedDateKey = "last_rate_us_showed_date";

    /// <summary>The store page on the other mobile platform; not used here.</summary>
    public string rateAppIosUrl = string.Empty;
    public string rateAppAndroidUrl = string.Empty;
    public string minLevelIndexForShowKey = string.Empty;

    /// <summary>The settings index of the level last started (the level sets it at every start).</summary>
    public int LastPlayedLevelSettingsIndex { get; set; }

    public string RateUsUrl => rateAppAndroidUrl ?? string.Empty;

    /// <summary>The store page is opened only from an absolute https address.</summary>
    public bool IsRateUsUrlUsable => IsStoreAddress(RateUsUrl);

    public static bool IsStoreAddress(string? address)
        => ExternalLinks.IsOpenableAddress(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Opens the store page; false (with a log line) for an address that is not absolute https.</summary>
    public bool TryOpenStorePage()
    {
        if (!IsRateUsUrlUsable)
        {
            CustomDebug.LogWarning("The store page address is not an absolute https address; it is not opened");
            return false;
        }
        return ExternalLinks.TryOpen(RateUsUrl);
    }

    public bool IsApplicationRated
    {
        get => CustomPlayerPrefs.GetBool(IsApplicationRatedKey, false);
        set => CustomPlayerPrefs.SetBool(IsApplicationRatedKey, value, false);
    }

    public bool WasRateUsPopupShowed => CustomPlayerPrefs.HasKey(WasPopupShowedKey);

    public DateTime LastPopupShowedDate
    {
        get => CustomPlayerPrefs.GetDateTime(LastPopupShowedDateKey, LocalCalendar.YesterdayStart);
        set => CustomPlayerPrefs.SetDateTime(LastPopupShowedDateKey, value, false);
    }

    public bool IsEnoughLevelsForRateUsPassed
        => FirebaseManager.GetRemoteSettingsInt(minLevelIndexForShowKey) < (ProgressManager.InstanceIfExist?.LastPlayedLevelIndex ?? 0);

    public bool IsRateUsAvailable
    {
        get
        {
            var progress = ProgressManager.InstanceIfExist;
            if (progress is null || IsApplicationRated || !IsEnoughLevelsForRateUsPassed) return false;
            if (LocalCalendar.DaysSince(LastPopupShowedDate) <= 0 || !progress.IsLastLevelCompleted) return false;
            return !WasRateUsPopupShowed || progress.IsLevelHard(LastPlayedLevelSettingsIndex);
        }
    }

    /// <summary>Shows the prompt; <paramref name="hidedCallback"/> runs when it is gone.</summary>
    public virtual void ShowRateUsPopup(Action? hidedCallback)
    {
        GuiPopupManager.Instance.ShowPopup(PopupType.RateUsPopUp, popup => popup.AddOnHideCallback(_ => hidedCallback?.Invoke()), null, false, true, 0);
        CustomPlayerPrefs.SetBool(WasPopupShowedKey, true, false);
        LastPopupShowedDate = DeviceClock.LocalNow;
    }
}
