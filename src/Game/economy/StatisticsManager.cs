using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that start-up calls.

/// <summary>Player counters. Until the economy exists it only counts sessions and matches.</summary>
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

    public void SendBankEnterEvent(string placement) => SendGameEvent("bank_enter", new Dictionary<string, object> { ["placement"] = placement });

    public const string MatchStartDateKey = "match_start_date";

    public DateTime MatchStartDate
    {
        get => CustomPlayerPrefs.GetDateTime(MatchStartDateKey, DateTime.Now);
        set => CustomPlayerPrefs.SetDateTime(MatchStartDateKey, value, false);
    }

    public float TotalMinutesInGame => Time.RealtimeSinceStartup / 60f;
}
