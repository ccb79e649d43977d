/*
 * Represents one leaderboard row, built from a service score or empty for a new one. Board id and
 * value can be set and then sent through ZNSocialGPGS with ReportScore; the other values come only
 * from the service.
 */
namespace Prismfall.Platform.GamesServices;

/// <summary>A score on a leaderboard.</summary>
public sealed class ZNScoreGPGS
{
    private string _leaderboardID = string.Empty;
    private long _value;
    private DateTime _date;
    private string _formattedValue = string.Empty;
    private string _userID = string.Empty;
    private int _rank;

    public ZNScoreGPGS() { }

    public ZNScoreGPGS(string leaderboardId, ZNNativeScore native)
    {
        _leaderboardID = leaderboardId;
        _value = native.score;
        _date = native.Date;
        // The native struct can hold null texts; they become empty so that readers need no null
        // check.
        _formattedValue = native.displayScore ?? string.Empty;
        _userID = native.playerId ?? string.Empty;
        // Keeps the low 32 bits without throwing: ranks up to 2,147,483,647 stay exact, while
        // 2,147,483,648 becomes negative.
        _rank = unchecked((int)native.rank);
    }

    public string leaderboardID { get => _leaderboardID; set => _leaderboardID = value ?? string.Empty; }
    public long value { get => _value; set => _value = value; }
    public DateTime date => _date;
    public string formattedValue => _formattedValue;
    public string userID => _userID;
    public int rank => _rank;

    public void ReportScore(Action<bool>? callback) => ZNSocialGPGS.Instance.ReportScore(_value, _leaderboardID, callback);
}
