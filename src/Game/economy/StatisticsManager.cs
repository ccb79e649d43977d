using System.Globalization;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Platform;
using Prismfall.Platform.Networking;

namespace Prismfall.Economy;

/// <summary>
/// The player's lifetime counters, the only gate through which gems are earned and spent, and the dispatcher of
/// every analytics event and user property. It owns the play-time and server-time tracker.
/// </summary>
public partial class StatisticsManager : SingletonMonoBehaviour<StatisticsManager>
{
    public const float APPSFLYER_FETCH_ID_EVENT_DELAY = 3.0f;

    private readonly Subscriptions subscriptions = new();
    private StatisticsTimer? timer;

    public StatisticsTimer? Timer => timer;

    public float TotalMinutesInGame => timer?.TotalMinutesInGame ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        if (InstanceIfExist != this) return;
        timer = new StatisticsTimer(this);
        if (!CustomPlayerPrefs.HasKey(FirstLaunchTimeKey)) FirstLaunchTime = DeviceClock.LocalNow;
        if (!CustomPlayerPrefs.HasKey(IsNeedSendRetentionEventsKey)) IsNeedSendRetentionEvents = MatchesCount <= 0;
        SendGameEvent(AnalyticsKeys.UA.SESSION, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.INTERNET] = ReachabilityHandler.Instance.IsReachable ? AnalyticsKeys.Value.YES : AnalyticsKeys.Value.NO,
        });
    }

    protected override void OnEnable()
    {
        if (timer is null) return;
        timer.Initialize();
        subscriptions.Listen<Action<bool, TimeSpan>>(OnSuspend, h => ApplicationManager.OnApplicationSuspend += h, h => ApplicationManager.OnApplicationSuspend -= h);
    }

    protected override void OnDisable()
    {
        timer?.Deinitialize();
        subscriptions.Clear();
    }

    protected override void Update() => timer?.CustomUpdate(Time.UnscaledDeltaTime);

    /// <summary>Once the application has started: the attribution and analytics services, then this session is counted.</summary>
    public virtual void Initialize()
    {
        ZNAppsflyerManager.Initialize();
        ZNFirebaseManager.Initialize();
        if (SessionsCount <= 1) Scheduler.Instance.CallMethodWithDelay(this, SendAttributionId, APPSFLYER_FETCH_ID_EVENT_DELAY, false);
        SessionsCount += 1;
    }

    private void SendAttributionId()
        => SendGameEvent(AnalyticsKeys.UA.APPSFLYERS_ID_DID_FETCH, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.APPSFLYER_ID] = ZNAppsflyerManager.ZNAppsFlyerGetAppsFlyerUID(),
        });

    // ---- dispatch ----

    /// <summary>
    /// A game event for the analytics service; a null or empty name sends nothing. The parameters are the sender's and
    /// may be filled anew for its next event: they are read during the call, and a receiver that keeps them copies them.
    /// </summary>
    public virtual void SendGameEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (parameters is null) ZNFirebaseManager.LogEvent(eventName);
        else ZNFirebaseManager.LogEvent(eventName, parameters);
    }

    /// <summary>A parameterless event for the services the flags choose (the engine's own flag reaches none).</summary>
    public virtual void SendSimpleEvent(string eventName, AnalyticsType analyticsType)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if ((analyticsType & AnalyticsType.AppsFlyer) != 0) ZNAppsflyerManager.LogEvent(eventName, null);
        if ((analyticsType & AnalyticsType.Facebook) != 0) ZNFacebookManager.LogEvent(eventName, 0.0, null);
        if ((analyticsType & AnalyticsType.Firebase) != 0) ZNFirebaseManager.LogEvent(eventName);
    }

    public virtual void SetUserProperty(string propertyName, string propertyValue) => ZNFirebaseManager.SetUserProperty(propertyName, propertyValue);

    /// <summary>The gems screen was opened from an offer or a screen.</summary>
    public void SendBankEnterEvent(string placement)
        => SendGameEvent(AnalyticsKeys.Menu.BANK_ENTER, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.PLACEMENT] = placement,
            [AnalyticsKeys.Param.MINUTES_IN_GAME] = TotalMinutesInGame,
        });

    /// <summary>The level name, match number and session number most game events carry.</summary>
    public Dictionary<string, object> LevelTrio() => new()
    {
        [AnalyticsKeys.Param.LEVEL_NAME] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? ProgressManager.NONE_STRING,
        [AnalyticsKeys.Param.MATCH_NUMBER] = MatchesCount,
        [AnalyticsKeys.Param.SESSION_NUMBER] = SessionsCount,
    };

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
