/*
 * Counts the seconds the game spends in the foreground and folds them into stored minutes when it
 * enters the background. Initialize hooks the application's suspend event, and that handler opens
 * and closes the counting that CustomUpdate does frame by frame. Initialize and each suspend
 * change also ask the time server for its time, and the answer arrives later in OnServerTime.
 * Suspend changes alone look for passed days, using the device's local clock.
 */
using System.Globalization;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Framework.Json;
using Prismfall.Platform.Http;

namespace Prismfall.Economy;

/// <summary>
/// The minutes played with the game in the foreground, and on every start and background change a question to the
/// time server of how far the device clock runs ahead (more than five minutes marks the player as a cheater).
/// </summary>
public sealed class StatisticsTimer : IInitializable, IDeinitializable, IUpdatable
{
    public const string SERVER_URL = TimeServer.TimePath + TimeServer.BuildQuery;
    public const string TIME_FORMAT = TimeServer.TimeFormat;
    public const int USER_TIME_IN_MINUTES_OFFSET = 5;
    public const float MINUTES_IN_GAME_ACCURACY = 0.001f;

    public const string MinutesInGameKey = "minutes_in_game";
    public const string LastRealUtcDateKey = "last_real_utc_date";
    public const string LastActiveDayKey = "last_active_day";

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private readonly StatisticsManager owner;
    private readonly Subscriptions subscriptions = new();
    private bool shouldSkipNextFrame;
    /// <summary>
    /// Starts false, so no frame is counted until OnSuspend reports a return to the foreground.
    /// </summary>
    private bool isApplicationInFocus;
    /// <summary>
    /// Seconds not yet folded into SavedGameMinutes; TotalMinutesInGame adds the two, so a second
    /// must sit in only one of them.
    /// </summary>
    private float currentGameSecondInFocus;
    private TimeSpan cheatedTime;
    /// <summary>
    /// Non-null only while an answer is awaited, which keeps the checks to one request at a time.
    /// </summary>
    private ServiceWebRequest? request;

    public StatisticsTimer(StatisticsManager owner) => this.owner = owner;

    /// <summary>Whole days since the last active day; raised when a new day is noticed.</summary>
    public static event Action<int>? OnDaysPassed;

    public float SavedGameMinutes
    {
        get => CustomPlayerPrefs.GetFloat(MinutesInGameKey, 0f);
        set => CustomPlayerPrefs.SetFloat(MinutesInGameKey, value, false);
    }

    public DateTime LastActiveDay
    {
        get => CustomPlayerPrefs.GetDateTime(LastActiveDayKey, DateTime.MinValue);
        set => CustomPlayerPrefs.SetDateTime(LastActiveDayKey, value, false);
    }

    /// <summary>Device clock minus the server's, from the last good answer; zero until one came.</summary>
    public TimeSpan CheatedTime => cheatedTime;

    public bool IsApplicationInFocus => isApplicationInFocus;

    /// <summary>Minutes played, rounded up to a thousandth.</summary>
    public float TotalMinutesInGame => CommonUtility.RoundToValue(SavedGameMinutes + currentGameSecondInFocus / 60f, MINUTES_IN_GAME_ACCURACY);

    public void Initialize()
    {
        subscriptions.Listen<Action<bool, TimeSpan>>(OnSuspend, h => ApplicationManager.OnApplicationSuspend += h, h => ApplicationManager.OnApplicationSuspend -= h);
        CheckServerTime();
    }

    public void Deinitialize() => subscriptions.Clear();

    public void CustomUpdate(float unscaledDeltaTime)
    {
        if (!isApplicationInFocus) return;
        // The first frame after a return carries the time spent away.
        if (shouldSkipNextFrame)
        {
            shouldSkipNextFrame = false;
            return;
        }
        currentGameSecondInFocus += unscaledDeltaTime;
    }

    private void OnSuspend(bool isEnteredBackground, TimeSpan _)
    {
        if (isEnteredBackground)
        {
            // Must come before the reset, because the total reads both parts: 10 saved minutes and
            // 90 seconds store 11.5. The property sent below reads the total after the reset, so
            // those 90 seconds are not counted twice.
            SavedGameMinutes = TotalMinutesInGame;
            currentGameSecondInFocus = 0f;
            isApplicationInFocus = false;
            owner.SetUserProperty(UserProperties.TOTAL_MINUTES_IN_GAME, TotalMinutesInGame.ToString("0.###", CultureInfo.InvariantCulture));
        }
        else
        {
            shouldSkipNextFrame = true;
            isApplicationInFocus = true;
        }
        CheckServerTime();
        CheckDaysPassed();
    }

    private void CheckServerTime()
    {
        if (request is not null) return;
        request = ServiceWebRequest.Get(TimeServer.Address(ApplicationManager.ApplicationVersion), RequestTimeout, OnServerTime);
    }

    private void OnServerTime(ServiceWebRequest answer)
    {
        // Cleared before the early returns, so a failed or unreadable answer does not block the
        // next check.
        request = null;
        if (!answer.IsSuccess) return;
        var text = JsonConvert.DeserializeObject<string>(answer.Text);
        if (string.IsNullOrEmpty(text)) return;
        if (!TimeServer.TryParse(text, out var server))
        {
            CustomDebug.LogWarning("The time server's answer is not a time; the clock check is skipped");
            return;
        }
        var now = DeviceClock.UtcNow;
        // Positive when the device runs ahead: device 12:07 against server 12:00 gives 7 minutes,
        // over the limit of 5. A clock that runs behind gives a negative span and marks nobody.
        cheatedTime = now - server;
        if (cheatedTime > TimeSpan.FromMinutes(USER_TIME_IN_MINUTES_OFFSET)) owner.SetUserProperty(UserProperties.CHEATERS, "true");
        CustomPlayerPrefs.SetDateTime(LastRealUtcDateKey, now - cheatedTime, false);
    }

    private void CheckDaysPassed()
    {
        var now = DeviceClock.LocalNow;
        if (CustomPlayerPrefs.HasKey(LastActiveDayKey))
        {
            // Counts full 24-hour spans, not calendar dates: 23:00 to 01:00 gives 0, and 49 hours
            // give 2.
            int days = (int)Math.Clamp(Math.Truncate((now - LastActiveDay).TotalDays), int.MinValue, int.MaxValue);
            // Leaves the stored moment alone, so shorter gaps add up across several checks until a
            // full day is reached.
            if (days <= 0) return;
            OnDaysPassed?.Invoke(days);
        }
        // Reached after a raised event, or on the first check, which only stores a starting point.
        LastActiveDay = now;
    }
}
