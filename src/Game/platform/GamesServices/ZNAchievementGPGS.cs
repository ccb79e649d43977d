/*
 * Copies a native achievement into managed fields and derives its percentage once, at
 * construction. State, type and steps cannot change afterwards, but the percentage and id can be
 * set. ReportProgress sends those two to ZNSocialGPGS, so a caller sets the percentage before
 * reporting.
 */
namespace Prismfall.Platform.GamesServices;

/// <summary>An achievement and its description.</summary>
public sealed class ZNAchievementGPGS
{
    private string _id = string.Empty;
    /// <summary>
    /// Kept apart from the state: setting it does not alter completed, which looks at the state
    /// alone.
    /// </summary>
    private double _percentCompleted;
    private DateTime _lastReportedDate;
    private string _title = string.Empty;
    private string _achievedDescription = string.Empty;
    private int _points;
    private readonly object? _image = null;
    private int currentSteps;
    private int totalSteps;
    private ZNAchievementState state;
    private ZNAchievementType type;

    public ZNAchievementGPGS() { }

    public ZNAchievementGPGS(ZNNativeAchievement native)
    {
        state = native.state;
        type = native.type;
        currentSteps = native.currentSteps;
        totalSteps = native.totalSteps;
        _id = native.id ?? string.Empty;
        _title = native.name ?? string.Empty;
        _achievedDescription = native.description ?? string.Empty;
        // Points too large for an int wrap around instead of throwing, even where overflow checks
        // are on.
        _points = unchecked((int)native.xpValue);
        _lastReportedDate = native.LastReportedDate;
        _percentCompleted = PercentOf(type, state, currentSteps, totalSteps);
    }

    public string id { get => _id; set => _id = value ?? string.Empty; }
    public double percentCompleted { get => _percentCompleted; set => _percentCompleted = value; }
    public bool completed => state == ZNAchievementState.Unlocked;
    public bool hidden => state == ZNAchievementState.Hidden;
    public DateTime lastReportedDate => _lastReportedDate;
    public string title => _title;
    public string achievedDescription => _achievedDescription;
    /// <summary>The same text as the achieved one.</summary>
    public string unachievedDescription => _achievedDescription;
    public int points => _points;
    public object? image => _image;
    public bool IsIncremental => type == ZNAchievementType.Incremental;
    public int CurrentSteps => currentSteps;
    public int TotalSteps => totalSteps;

    /// <summary>Steps done over steps in all for an incremental one (0 with no steps), else all or nothing.</summary>
    public static double PercentOf(ZNAchievementType type, ZNAchievementState state, int current, int total)
    {
        // The cast to double prevents integer division: 3 of 8 steps gives 37.5, not 0. The result
        // is not capped, so 10 of 8 gives 125.
        if (type == ZNAchievementType.Incremental) return total <= 0 ? 0.0 : current / (double)total * 100.0;
        return state == ZNAchievementState.Unlocked ? 100.0 : 0.0;
    }

    /// <summary>Unlocks it with its percent; an incremental one cannot be reported this way.</summary>
    public void ReportProgress(Action<bool>? callback)
    {
        // Thrown before the service is reached, so the callback is not called; check IsIncremental
        // first.
        if (IsIncremental) throw new NotSupportedException("Reporting the progress of an incremental achievement is not implemented");
        ZNSocialGPGS.Instance.ReportProgress(_id, _percentCompleted, callback);
    }
}
