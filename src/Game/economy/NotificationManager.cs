using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Platform;
using Prismfall.UI.Localisation;

namespace Prismfall.Economy;

/// <summary>
/// The reminders that exist only while the game is in the background: the daily gift, the free gems, the next
/// win-streak window and the player's absence. All four are scheduled on every entry into the background, each kept
/// inside 10:00–22:59 local time and apart from the one scheduled before it, and cancelled on every return.
/// </summary>
public class NotificationManager : SingletonMonoBehaviour<NotificationManager>
{
    public const int MAX_NOTIFICATION_HOUR = 22;
    public const int MIN_NOTIFICATION_HOUR = 10;
    public const int HOURS_IN_DAY = 24;

    public const string LastRegisteredDateKey = "last_registered_notification_date";
    public const string AllowPopupShowedKey = "is_notification_allow_popup_showed";
    public const string TitleKey = "brand_app_name";

    [Serializable]
    public class NotificationInfo
    {
        /// <summary>The reminder fires no sooner than this many hours from now.</summary>
        public int minSpanHours;
        public string saveKey = string.Empty;
        public string localisationKey = string.Empty;
    }

    [Serializable]
    public sealed class UserMissedNotificationInfo : NotificationInfo
    {
        /// <summary>Hours of absence after which the player is reminded.</summary>
        public int missedHoursForNotification;
    }

    public double minSecondsForNotification = 60.0;
    public double minHoursBetweenNotifications = 2.0;
    public NotificationInfo dailyGift = new();
    public NotificationInfo freeGems = new();
    public NotificationInfo accumulativeBonus = new();
    public UserMissedNotificationInfo userMissed = new();

    private readonly Subscriptions subscriptions = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The fire time of the last scheduled reminder, kept across runs.</summary>
    public DateTime LastRegisteredNotificationDate
    {
        get => CustomPlayerPrefs.GetDateTime(LastRegisteredDateKey, DateTime.MinValue);
        set => CustomPlayerPrefs.SetDateTime(LastRegisteredDateKey, value, false);
    }

    protected override void OnEnable()
        => subscriptions.Listen<Action<bool, TimeSpan>>(OnApplicationSuspend, h => ApplicationManager.OnApplicationSuspend += h, h => ApplicationManager.OnApplicationSuspend -= h);

    protected override void OnDisable() => subscriptions.Clear();

    public virtual void Initialize()
    {
        ZNNotificationManager.Init();
        CancelAllLocalNotifications();
        IsInitialized = true;
    }

    private void OnApplicationSuspend(bool isEnteredBackground, TimeSpan interval)
    {
        if (isEnteredBackground) RegisterAllLocalNotifications();
        else CancelAllLocalNotifications();
    }

    public void TryQueryNotification()
    {
        if (!CustomPlayerPrefs.HasKey(AllowPopupShowedKey)) CustomPlayerPrefs.SetBool(AllowPopupShowedKey, true, false);
    }

    public void CancelAllLocalNotifications()
    {
        UnregisterLocalNotification(dailyGift.saveKey);
        UnregisterLocalNotification(freeGems.saveKey);
        UnregisterLocalNotification(accumulativeBonus.saveKey);
        UnregisterLocalNotification(userMissed.saveKey);
    }

    public void UnregisterLocalNotification(string notificationKey) => ZNNotificationManager.CancelAllLocalNotification(notificationKey);

    /// <summary>In this order: each scheduled reminder moves the last fire time the next keeps its distance from.</summary>
    public void RegisterAllLocalNotifications()
    {
        var now = DeviceClock.LocalNow;
        var lastClaim = ProposalManager.InstanceIfExist?.LastDailyGiftClaimDate ?? LocalCalendar.YesterdayStart;
        RegisterLocalNotification(dailyGift.saveKey, Text(dailyGift), SafeAdd(lastClaim.Date, TimeSpan.FromDays(1) + TimeSpan.FromMinutes(7)), dailyGift.minSpanHours);

        var timer = new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey);
        if (timer.IsTimerActive) RegisterLocalNotification(freeGems.saveKey, Text(freeGems), SafeAdd(now, timer.TimeLeft), freeGems.minSpanHours);

        var bonus = AccumulativeBonusManager.InstanceIfExist;
        if (bonus is not null && bonus.CanUseMechanic)
            RegisterLocalNotification(accumulativeBonus.saveKey, Text(accumulativeBonus), LocalCalendar.ToLocal(bonus.BecomeAvailableTime), accumulativeBonus.minSpanHours);

        RegisterLocalNotification(userMissed.saveKey, Text(userMissed), SafeAdd(now, TimeSpan.FromHours(userMissed.missedHoursForNotification)), userMissed.minSpanHours);
    }

    private static string Text(NotificationInfo info) => LocalisationManager.Instance.LocalizedStringOrSource(info.localisationKey);

    public void RegisterLocalNotification(string notificationKey, string text, DateTime date, int minSpanHours)
    {
        var t = VerifyDate(date, minSpanHours);
        if (!CanRegister(t)) return;
        ZNNotificationManager.ScheduleLocalNotification(notificationKey, text, LocalisationManager.Instance.LocalizedStringOrSource(TitleKey), text, t, 1);
        LastRegisteredNotificationDate = t;
    }

    /// <summary>The later of <paramref name="date"/> and <paramref name="minHours"/> hours from now.</summary>
    public static DateTime VerifyTimeSpan(DateTime date, double minHours)
    {
        var earliest = SafeAdd(DeviceClock.LocalNow, TimeSpan.FromHours(minHours));
        return date > earliest ? date : earliest;
    }

    public bool CanRegister(DateTime t) => (t - DeviceClock.LocalNow).TotalSeconds > minSecondsForNotification;

    /// <summary>No sooner than the span, apart from the last scheduled reminder, moved into 10:00–22:59.</summary>
    public DateTime VerifyDate(DateTime nextNotificationTime, int minSpanHours)
    {
        var t = VerifyTimeSpan(nextNotificationTime, minSpanHours);
        var last = LastRegisteredNotificationDate;
        double apart = (t - last).TotalHours;
        if (apart > -minHoursBetweenNotifications && apart < minHoursBetweenNotifications) t = SafeAdd(last, TimeSpan.FromHours(minHoursBetweenNotifications));
        if (t.Hour < MIN_NOTIFICATION_HOUR) t = SafeAdd(t, TimeSpan.FromHours(MIN_NOTIFICATION_HOUR - t.Hour));
        else if (t.Hour > MAX_NOTIFICATION_HOUR) t = SafeAdd(t, TimeSpan.FromHours(HOURS_IN_DAY + MIN_NOTIFICATION_HOUR - t.Hour));
        return t;
    }

    private static DateTime SafeAdd(DateTime from, TimeSpan by)
    {
        if (by > TimeSpan.Zero && DateTime.MaxValue - from < by) return DateTime.MaxValue;
        if (by < TimeSpan.Zero && from - DateTime.MinValue < -by) return DateTime.MinValue;
        return from + by;
    }
}
