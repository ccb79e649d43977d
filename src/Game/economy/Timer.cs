using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>
/// A countdown named by a key whose start and finish (UTC) are stored, so it survives restarts. It stops itself only
/// in the run in which it was started; a timer made later for the same key sees it active until someone stops it.
/// </summary>
public sealed class Timer : IInitializable
{
    public const string StartTimeSuffix = "_start_time";
    public const string FinishTimeSuffix = "_finish_time";

    private readonly string key;
    private bool shouldCheckForStop;
    private readonly Subscriptions frameHook = new();

    public Timer(string key) => this.key = key;

    public string Key => key;

    public bool IsTimerActive => CustomPlayerPrefs.HasKey(key + StartTimeSuffix) && CustomPlayerPrefs.HasKey(key + FinishTimeSuffix);

    public DateTime FinishTime => CustomPlayerPrefs.GetDateTime(key + FinishTimeSuffix, DateTime.MinValue);

    public TimeSpan TimeLeft => FinishTime - DeviceClock.UtcNow;

    /// <summary>Starts a countdown of <paramref name="duration"/> seconds; an active one is overwritten after an error line.</summary>
    public void Start(float duration)
    {
        if (IsTimerActive) Log.Error("Trying to Start already active timer with key " + key);
        var now = DeviceClock.UtcNow;
        CustomPlayerPrefs.SetDateTime(key + StartTimeSuffix, now, false);
        CustomPlayerPrefs.SetDateTime(key + FinishTimeSuffix, AddSeconds(now, duration), false);
        Initialize();
    }

    public void Initialize()
    {
        if (frameHook.Count == 0)
            frameHook.Add(() => ApplicationManager.OnCustomUpdate += CheckForStop, () => ApplicationManager.OnCustomUpdate -= CheckForStop);
        shouldCheckForStop = true;
    }

    public void Stop()
    {
        frameHook.Clear();
        shouldCheckForStop = false;
        CustomPlayerPrefs.DeleteKey(key + StartTimeSuffix);
        CustomPlayerPrefs.DeleteKey(key + FinishTimeSuffix);
    }

    private void CheckForStop()
    {
        if (shouldCheckForStop && TimeLeft < TimeSpan.Zero) Stop();
    }

    // A duration beyond the calendar (a bad remote value) ends at its last moment instead of failing.
    private static DateTime AddSeconds(DateTime from, float seconds)
    {
        if (float.IsNaN(seconds)) seconds = 0f;
        double limit = (DateTime.MaxValue - from).TotalSeconds - 1;
        double floor = (DateTime.MinValue - from).TotalSeconds + 1;
        return from.AddSeconds(Math.Clamp(seconds, floor, limit));
    }
}
