namespace Prismfall.Framework;

/// <summary>One scheduled callback, shared by the scheduler and whoever holds it.</summary>
public sealed class SchedulerTask
{
    public object? Target;
    public Action? Method;
    public float Interval;
    public float Elapsed;
    public bool AutoRemove;
    public bool Paused;
    public bool IsNeedUnscaledDeltaTime;

    /// <summary>Set once cancelled; such a task is skipped for the rest of the tick and leaves at the next one.</summary>
    internal bool CancelPending;

    // Where it sits in the scheduler's lists (null once it left); the node goes back to the scheduler with it.
    internal LinkedListNode<SchedulerTask>? Node;

    // Made by the scheduler for a caller that keeps no handle: once it leaves it may serve the next such call.
    internal bool Reusable;

    public SchedulerTask(object? target, Action? callback, float interval, bool unscaled)
        : this(target, callback, interval, unscaled, false) { }

    public SchedulerTask(object? target, Action? callback, float interval, bool unscaled, bool autoRemove)
    {
        Target = target;
        Method = callback;
        Interval = interval;
        IsNeedUnscaledDeltaTime = unscaled;
        AutoRemove = autoRemove;
    }

    /// <summary>Counts time and fires at most once; the time left over is kept.</summary>
    public void CustomUpdate(float deltaTime)
    {
        // The owner only groups tasks: a destroyed owner is still a non-null reference and its tasks still fire.
        if (Target is null || Method is null || Paused) return;
        Elapsed += deltaTime;
        if (Elapsed < Interval) return;
        Elapsed -= Interval;
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.Callback, Method);
        try { Method(); }
        catch (Exception ex) { Log.Exception(ex); }
        probe?.Exit();
        if (AutoRemove)
        {
            var scheduler = Scheduler.InstanceIfExist;
            if (scheduler is not null) scheduler.UnscheduleTask(this);
            else CancelPending = true;
        }
    }

    public float GetRemainingTime() => Math.Clamp(Interval - Elapsed, 0f, Math.Max(Interval, 0f));
}
