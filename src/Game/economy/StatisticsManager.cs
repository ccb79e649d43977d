using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>
/// The player's lifetime counters, the only gate through which gems are earned and spent, and the dispatcher of
/// every analytics event and user property.
/// </summary>
public partial class StatisticsManager : SingletonMonoBehaviour<StatisticsManager>
{
    public const string SessionsCountKey = "sessions_count_key";
    public const string MatchesCountKey = "matches_count";

    public int SessionsCount => CustomPlayerPrefs.GetInt(SessionsCountKey, 0);
    public int MatchesCount => CustomPlayerPrefs.GetInt(MatchesCountKey, 0);

    /// <summary>True during the first launch of an installation, once this launch was counted.</summary>
    public bool IsFirstLaunch => SessionsCount < 2;

    public virtual void Initialize() => CustomPlayerPrefs.SetInt(SessionsCountKey, SessionsCount + 1, true);

    public void IncrementMatchesCount() => CustomPlayerPrefs.SetInt(MatchesCountKey, MatchesCount + 1, false);

    /// <summary>Until the analytics services exist an event is a log line: its name, then its parameters in order.</summary>
    public virtual void SendGameEvent(string eventName, Dictionary<string, object>? parameters)
        => CustomDebug.Log("event " + eventName + (parameters is { Count: > 0 } ? " " + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)) : string.Empty));

    public virtual void SetUserProperty(string propertyName, string propertyValue) => CustomDebug.Log("user property " + propertyName + "=" + propertyValue);

    public void SendBankEnterEvent(string placement) => SendGameEvent("bank_enter", new Dictionary<string, object> { ["placement"] = placement });

    /// <summary>The level name, match number and session number most game events carry.</summary>
    public Dictionary<string, object> LevelTrio() => new()
    {
        [AnalyticsKeys.Param.LEVEL_NAME] = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? ProgressManager.NONE_STRING,
        [AnalyticsKeys.Param.MATCH_NUMBER] = MatchesCount,
        [AnalyticsKeys.Param.SESSION_NUMBER] = SessionsCount,
    };

    public const string MatchStartDateKey = "match_start_date";

    public DateTime MatchStartDate
    {
        get => CustomPlayerPrefs.GetDateTime(MatchStartDateKey, DateTime.Now);
        set => CustomPlayerPrefs.SetDateTime(MatchStartDateKey, value, false);
    }

    public float TotalMinutesInGame => Time.RealtimeSinceStartup / 60f;
}
