namespace Prismfall.Framework;

/// <summary>
/// Timed callbacks on the main thread, ticked once per frame by its own Update. Additions and cancellations wait
/// for the next tick, so callbacks may schedule and cancel freely. <see cref="CallMethodWithDelay"/> may be called
/// from any thread (the pending list is locked); everything else belongs to the main thread.
/// </summary>
public sealed class Scheduler : SingletonMonoBehaviour<Scheduler>
{
    private readonly LinkedList<SchedulerTask> schedulers = new();
    private readonly LinkedList<SchedulerTask> addList = new();
    private readonly List<SchedulerTask> removeList = new();
    private readonly Lock addGate = new();

    /// <summary>Running tasks (joined at a tick and not yet removed); for tests and the developer menu.</summary>
    public int RunningCount => schedulers.Count;

    // Left tasks of fire-and-forget calls and the list nodes of every left task, for the next calls: bombs schedule
    // several delayed steps in each of their (pooled) lives.
    private readonly Stack<SchedulerTask> spareTasks = new();
    private readonly Stack<LinkedListNode<SchedulerTask>> spareNodes = new();
    private int tasksMade, nodesMade;

    /// <summary>
    /// Spare tasks and nodes for this many fire-and-forget calls pending at once beyond those pending now, so a new
    /// peak of them (many bombs resting in one blast) makes nothing; the spares' stacks hold every task and node made.
    /// </summary>
    public void MakeRoom(int calls)
    {
        lock (addGate)
        {
            while (spareTasks.Count < calls) { spareTasks.Push(new SchedulerTask(null, null, 0f, false, true)); tasksMade++; }
            while (spareNodes.Count < calls) { spareNodes.Push(new LinkedListNode<SchedulerTask>(null!)); nodesMade++; }
            spareTasks.EnsureCapacity(tasksMade);
            spareNodes.EnsureCapacity(nodesMade);
        }
        // Every pending call may fire in one tick: each is listed to leave in the next.
        removeList.EnsureCapacity(nodesMade);
    }

    public SchedulerTask CallMethodWithDelay(object? target, Action? callback, float delay, bool unscaled)
    {
        var task = new SchedulerTask(target, callback, delay, unscaled, true);
        Enqueue(task);
        return task;
    }

    /// <summary>
    /// <see cref="CallMethodWithDelay"/> for a caller that keeps no handle (it cancels by target or method, if at all):
    /// the task is reused once it has fired or been cancelled, so the call allocates nothing.
    /// </summary>
    public void CallWithDelay(object? target, Action? callback, float delay, bool unscaled)
    {
        SchedulerTask task;
        lock (addGate) task = spareTasks.Count > 0 ? spareTasks.Pop() : NewTask();
        task.Target = target;
        task.Method = callback;
        task.Interval = delay;
        task.IsNeedUnscaledDeltaTime = unscaled;
        task.Reusable = true;
        Enqueue(task);
    }

    private void Enqueue(SchedulerTask task)
    {
        lock (addGate)
        {
            var node = spareNodes.Count > 0 ? spareNodes.Pop() : NewNode(task);
            node.Value = task;
            task.Node = node;
            addList.AddLast(node);
        }
    }

    private SchedulerTask NewTask()
    {
        tasksMade++;
        return new SchedulerTask(null, null, 0f, false, true);
    }

    private LinkedListNode<SchedulerTask> NewNode(SchedulerTask task)
    {
        nodesMade++;
        return new LinkedListNode<SchedulerTask>(task);
    }

    // A task leaves its list for good: its node (and a reusable task itself) wait for the next calls.
    private void Leave(SchedulerTask task)
    {
        var node = task.Node;
        if (node is null) return;
        lock (addGate)
        {
            node.List?.Remove(node);
            node.Value = null!;
            task.Node = null;
            spareNodes.Push(node);
            if (!task.Reusable) return;
            task.Target = null;
            task.Method = null;
            task.Elapsed = 0f;
            task.Paused = false;
            task.CancelPending = false;
            spareTasks.Push(task);
        }
    }

    public void UnscheduleTask(SchedulerTask? task)
    {
        if (task is null) return;
        task.CancelPending = true;
        removeList.Add(task);
    }

    public void UnscheduleAllMethodForTarget(object? target) => ForMatching(target, null, false, TaskOp.Unschedule);

    public void UnscheduleMethod(object? target, Action? callback) => ForMatching(target, callback, true, TaskOp.Unschedule);

    public void ScheduleMethod(object? target, Action? callback) => ScheduleMethod(target, callback, 0f, false);

    /// <summary>A repeating task; when the target already has this callback, every such task takes the new interval.</summary>
    public void ScheduleMethod(object? target, Action? callback, float interval, bool unscaled)
    {
        bool found = false;
        for (var n = schedulers.First; n is not null; n = n.Next)
            found |= UpdateInterval(n.Value, target, callback, interval);
        lock (addGate)
        {
            for (var n = addList.First; n is not null; n = n.Next)
                found |= UpdateInterval(n.Value, target, callback, interval);
        }
        if (!found) Enqueue(new SchedulerTask(target, callback, interval, unscaled, false));
    }

    public void PauseMethod(object? target, Action? callback) => ForMatching(target, callback, true, TaskOp.Pause);
    public void UnpauseMethod(object? target, Action? callback) => ForMatching(target, callback, true, TaskOp.Unpause);
    public void PauseAllMethodForTarget(object? target) => ForMatching(target, null, false, TaskOp.Pause);
    public void UnpauseAllMethodForTarget(object? target) => ForMatching(target, null, false, TaskOp.Unpause);

    protected override void Update() => Tick(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>One tick: join the pending tasks, drop the cancelled ones, then count and fire front to back.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        lock (addGate)
        {
            while (addList.First is { } node)
            {
                addList.RemoveFirst();
                schedulers.AddLast(node);
            }
        }
        if (removeList.Count > 0)
        {
            // A task cancelled twice is listed twice: it leaves once.
            for (int i = 0; i < removeList.Count; i++) Leave(removeList[i]);
            removeList.Clear();
        }
        for (var n = schedulers.First; n is not null; n = n.Next)
        {
            var task = n.Value;
            if (task.CancelPending) continue;
            task.CustomUpdate(task.IsNeedUnscaledDeltaTime ? unscaledDelta : scaledDelta);
        }
    }

    private static bool Matches(SchedulerTask task, object? target, Action? callback)
        => ReferenceEquals(task.Target, target) && Equals(task.Method, callback);

    private static bool UpdateInterval(SchedulerTask task, object? target, Action? callback, float interval)
    {
        if (!Matches(task, target, callback)) return false;
        CustomDebug.Log("Scheduler: update interval for method " + Describe(callback) + " from: " + task.Interval + " to: " + interval);
        task.Interval = interval;
        task.Elapsed = 0f;
        return true;
    }

    private enum TaskOp { Unschedule, Pause, Unpause }

    // Running and pending tasks alike: a task scheduled this frame is found before it has joined.
    private void ForMatching(object? target, Action? callback, bool matchCallback, TaskOp op)
    {
        for (var n = schedulers.First; n is not null; n = n.Next)
            Apply(n.Value, target, callback, matchCallback, op);
        lock (addGate)
            for (var n = addList.First; n is not null; n = n.Next)
                Apply(n.Value, target, callback, matchCallback, op);
    }

    private void Apply(SchedulerTask task, object? target, Action? callback, bool matchCallback, TaskOp op)
    {
        if (matchCallback ? !Matches(task, target, callback) : !ReferenceEquals(task.Target, target)) return;
        if (op == TaskOp.Unschedule) UnscheduleTask(task);
        else task.Paused = op == TaskOp.Pause;
    }

    private static string Describe(Action? callback)
        => callback is null ? "null" : (callback.Method.DeclaringType?.Name ?? "?") + "." + callback.Method.Name;
}
