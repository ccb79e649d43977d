using Prismfall.Framework;

namespace Prismfall.Economy;

public partial class StatisticsManager
{
    public const string SessionsCountKey = "sessions_count_key";
    public const string MatchesCountKey = "matches_count";
    public const string FirstLaunchTimeKey = "first_launch_time";
    public const string IsNeedSendRetentionEventsKey = "is_need_send_retention_events";
    public const string CurrentReturnCountDayKey = "current_return_count_day";
    public const string CurrentDayReturnCountKey = "current_day_return_count";
    public const string LastPlayedTimeKey = "last_played_time";
    public const string MatchStartDateKey = "match_start_date";

    /// <summary>Application starts counted so far; each count reaches the user property and the milestones.</summary>
    public int SessionsCount
    {
        get => CustomPlayerPrefs.GetInt(SessionsCountKey, 0);
        set
        {
            CustomPlayerPrefs.SetInt(SessionsCountKey, value, false);
            sessionsBox = value;
            SetUserProperty(UserProperties.SESSIONS_COUNT, Decimal(value));
            if (AnalyticsKeys.UA.SESSIONS_COUNT_EVENT_NUMBERS.Contains(value))
                SendSimpleEvent(AnalyticsKeys.UA.SESSIONS_COUNT_PREFIX + Decimal(value), AnalyticsType.AppsFlyer);
        }
    }

    /// <summary>True during the first launch of an installation, once this launch was counted.</summary>
    public bool IsFirstLaunch => SessionsCount < 2;

    /// <summary>Levels started so far.</summary>
    public int MatchesCount
    {
        get => CustomPlayerPrefs.GetInt(MatchesCountKey, 0);
        set
        {
            CustomPlayerPrefs.SetInt(MatchesCountKey, value, false);
            matchesBox = value;
            if (AnalyticsKeys.UA.MATCHES_COUNT_EVENT_NUMBERS.Contains(value))
                SendSimpleEvent(AnalyticsKeys.UA.MATCHES_COUNT_PREFIX + Decimal(value), AnalyticsType.AppsFlyer);
            SetUserProperty(UserProperties.MATCHES_COUNT, Decimal(value));
        }
    }

    /// <summary>The counts as an event's parameters: boxed as they change (a level's start), not at each event in play.</summary>
    public object SessionsCountParameter => Boxed(SessionsCount, ref sessionsBox);

    public object MatchesCountParameter => Boxed(MatchesCount, ref matchesBox);

    private object? sessionsBox;
    private object? matchesBox;

    private static object Boxed(int value, ref object? box) => box is int kept && kept == value ? box : box = value;

    public void IncrementMatchesCount() => MatchesCount = MatchesCount == int.MaxValue ? int.MaxValue : MatchesCount + 1;

    /// <summary>Local start time of the level being played.</summary>
    public DateTime MatchStartDate
    {
        get => CustomPlayerPrefs.GetDateTime(MatchStartDateKey, DeviceClock.LocalNow);
        set => CustomPlayerPrefs.SetDateTime(MatchStartDateKey, value, false);
    }

    /// <summary>Local time of the first wake-up ever.</summary>
    public DateTime FirstLaunchTime
    {
        get => CustomPlayerPrefs.GetDateTime(FirstLaunchTimeKey, DateTime.MinValue);
        set => CustomPlayerPrefs.SetDateTime(FirstLaunchTimeKey, value, false);
    }

    public bool IsNeedSendRetentionEvents
    {
        get => CustomPlayerPrefs.GetBool(IsNeedSendRetentionEventsKey, false);
        set => CustomPlayerPrefs.SetBool(IsNeedSendRetentionEventsKey, value, false);
    }

    /// <summary>The day (since the first launch) of the last counted return.</summary>
    public int CurrentReturnCountDay
    {
        get => CustomPlayerPrefs.GetInt(CurrentReturnCountDayKey, 0);
        set => CustomPlayerPrefs.SetInt(CurrentReturnCountDayKey, value, false);
    }

    /// <summary>Returns counted on that day.</summary>
    public int CurrentDayReturnCount
    {
        get => CustomPlayerPrefs.GetInt(CurrentDayReturnCountKey, 0);
        set => CustomPlayerPrefs.SetInt(CurrentDayReturnCountKey, value, false);
    }

    /// <summary>UTC time of the last entry into the background; now when there was none.</summary>
    public DateTime LastBackgroundEnterDateTime
    {
        get => CustomPlayerPrefs.GetDateTime(LastPlayedTimeKey, DeviceClock.UtcNow);
        set => CustomPlayerPrefs.SetDateTime(LastPlayedTimeKey, value, false);
    }

    // Every start and every return from the background counts as a return.
    private void OnSuspend(bool isEnteredBackground, TimeSpan _)
    {
        if (isEnteredBackground) LastBackgroundEnterDateTime = DeviceClock.UtcNow;
        CheckRetentionEvents(isEnteredBackground);
    }

    /// <summary>The first return of the first and of the second day after the first launch each send their retention event once.</summary>
    public void CheckRetentionEvents(bool isEnteredBackground)
    {
        if (!IsNeedSendRetentionEvents || isEnteredBackground) return;
        double days = Math.Truncate((DeviceClock.LocalNow - FirstLaunchTime).TotalDays);
        int day = (int)Math.Clamp(days, 0, int.MaxValue);
        // A clock set back never lowers the stored day.
        if (CurrentReturnCountDay < day)
        {
            CurrentReturnCountDay = day;
            CurrentDayReturnCount = 0;
        }
        else day = CurrentReturnCountDay;
        int count = CurrentDayReturnCount;
        CurrentDayReturnCount = count == int.MaxValue ? count : count + 1;
        if (count == 0 && AnalyticsKeys.UA.RETENTION_DAYS_EVENT_NUMBERS.Contains(day))
            SendSimpleEvent(AnalyticsKeys.UA.RETENTION_PREFIX + Decimal(day), AnalyticsType.AppsFlyer);
    }
}
