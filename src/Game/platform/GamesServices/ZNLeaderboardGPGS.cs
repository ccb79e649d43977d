/*
 * Loads a board's scores through ZNSocialGPGS and keeps the last successful answer. LoadScores
 * makes one request for the player's own kind; for other kinds it chains into LoadLocalUserScore,
 * which finishes the job and calls back. Set the id and time scope before loading, since both
 * requests read them when they are sent.
 */
namespace Prismfall.Platform.GamesServices;

/// <summary>A leaderboard with its scores and the local player's.</summary>
public sealed class ZNLeaderboardGPGS
{
    public const string DEFAULT_TITLE = "Default";
    public const uint DEFAULT_MAX_RANGE = 25;
    public const ZNLeaderboardType DEFAULT_LEADERBOARD_TYPE = ZNLeaderboardType.CurrentPlayer;
    public const TimeScope DEFAULT_TIME_SCOPE = TimeScope.AllTime;

    private string _id = string.Empty;
    private string _title = DEFAULT_TITLE;
    private uint _maxRange = DEFAULT_MAX_RANGE;
    private TimeScope _timeScope = DEFAULT_TIME_SCOPE;
    /// <summary>
    /// True from the start of a load until its last answer; with two chained requests it stays true
    /// between them.
    /// </summary>
    private bool _loading;
    private ZNScoreGPGS? _localUserScore;
    private ZNScoreGPGS[] _scores = [];
    private ZNLeaderboardType leaderboardType = DEFAULT_LEADERBOARD_TYPE;

    public ZNLeaderboardGPGS() { }

    public ZNLeaderboardGPGS(ZNLeaderboardType type, TimeScope timeScope) : this()
    {
        leaderboardType = type;
        _timeScope = timeScope;
    }

    public string id { get => _id; set => _id = value ?? string.Empty; }
    public string title => _title;
    public uint maxRange => _maxRange;
    public TimeScope timeScope { get => _timeScope; set => _timeScope = value; }
    public bool loading => _loading;
    public ZNScoreGPGS? localUserScore => _localUserScore;
    public ZNScoreGPGS[] scores => _scores;
    public ZNLeaderboardType LeaderboardType => leaderboardType;

    /// <summary>
    /// Reading or writing these two members throws NotSupportedException, as does SetUserFilter.
    /// </summary>
    public object range { get => throw NotImplemented(); set => throw NotImplemented(); }
    public object userScope { get => throw NotImplemented(); set => throw NotImplemented(); }
    public void SetUserFilter(string[] userIDs) => throw NotImplemented();

    private static NotSupportedException NotImplemented() => new("Not implemented for the games service");

    /// <summary>The board's scores; for any kind but the player's own the player's score follows.</summary>
    public void LoadScores(Action<bool>? callback)
    {
        _loading = true;
        ZNSocialGPGS.Instance.LoadScores(_id, leaderboardType, _timeScope, (int)_maxRange, answer =>
        {
            // A null or empty answer counts as failure and leaves the scores of an earlier load in
            // place.
            if (answer is null || answer.Length == 0)
            {
                _loading = false;
                callback?.Invoke(false);
                return;
            }
            _scores = answer;
            // The answer is already the player's own, so no second request is made and
            // localUserScore is left as it was.
            if (leaderboardType == ZNLeaderboardType.CurrentPlayer)
            {
                _loading = false;
                callback?.Invoke(true);
                return;
            }
            // Passes the callback on instead of calling it, so the caller hears once, after the
            // second answer.
            LoadLocalUserScore(callback);
        });
    }

    public void LoadLocalUserScore(Action<bool>? callback)
    {
        _loading = true;
        ZNSocialGPGS.Instance.LoadScores(_id, ZNLeaderboardType.CurrentPlayer, _timeScope, -1, answer =>
        {
            _loading = false;
            // Success needs board scores as well as the player's score. After a chained load,
            // false can therefore mean that scores is filled but the player has no entry;
            // localUserScore then keeps its earlier value.
            if (_scores.Length > 0 && answer is { Length: > 0 })
            {
                _localUserScore = answer[0];
                callback?.Invoke(true);
                return;
            }
            callback?.Invoke(false);
        });
    }
}
