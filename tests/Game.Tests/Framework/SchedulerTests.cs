/*
 * Checks how Scheduler times, fires, pauses, cancels and recycles callbacks. Tests either call
 * Tick with chosen time steps, which makes the arithmetic exact, or step the host, which runs the
 * scheduler as part of a frame. A new task waits as pending until the next tick takes it in, and a
 * fired one-shot leaves on the tick after it fired. Many tests therefore tick once more before
 * they expect RunningCount to be zero.
 */
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new(developer: true);
    /// <summary>
    /// A plain object serves as target, since tasks are matched by reference and need no engine
    /// object.
    /// </summary>
    private readonly object owner = new();
    private readonly Scheduler scheduler;

    /// <summary>
    /// Fetched in the constructor, after the field initialisers have made the host that the
    /// scheduler lives in.
    /// </summary>
    public SchedulerTests() => scheduler = Scheduler.Instance;

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void DelayZeroFiresOnTheNextTickNotDuringTheCallAndOnlyOnce()
    {
        int fired = 0;
        scheduler.CallMethodWithDelay(owner, () => fired++, 0f, false);
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
        // The extra steps show that the task does not fire again, and give it time to leave.
        host.Step(5);
        Assert.Equal(1, fired);
        Assert.Equal(0, scheduler.RunningCount);
    }

    [Fact]
    public void FireAndForgetTasksAreReusedOnlyOnceTheyLeftAndAStaleHandleCancelsNothingElse()
    {
        var fired = new List<string>();
        Action a = () => fired.Add("a"), b = () => fired.Add("b"), c = () => fired.Add("c"), d = () => fired.Add("d");

        // A kept handle of a task that has fired, cancelled later, must not hit whatever runs now.
        var stale = scheduler.CallMethodWithDelay(owner, a, 0f, false);
        scheduler.Tick(0.1f, 0.1f);
        scheduler.CallWithDelay(owner, b, 0.05f, false);
        // The task behind this handle has already fired, while b is waiting. Only b's later firing
        // shows that the cancel missed it.
        scheduler.UnscheduleTask(stale);
        scheduler.Tick(0.1f, 0.1f);

        // A reused task starts clean: cancelled by method it stays silent, the next call on it fires once.
        scheduler.CallWithDelay(owner, c, 0.05f, false);
        scheduler.UnscheduleMethod(owner, c);
        scheduler.Tick(0.1f, 0.1f);
        // A delay of 0.15 needs two ticks of 0.1. After the first, the list must still be a and b,
        // so elapsed time or a callback left over from an earlier use would show up here.
        scheduler.CallWithDelay(owner, d, 0.15f, false);
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(["a", "b"], fired);
        scheduler.Tick(0.1f, 0.1f);
        // d fires on the tick before; this one lets its task leave, so the count can reach zero.
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(["a", "b", "d"], fired);
        Assert.Equal(0, scheduler.RunningCount);
    }

    [Fact]
    public void RoomMadeAheadTakesANewPeakOfDelayedCallsWithoutAllocatingAndTheyAllFireOnce()
    {
        int fired = 0;
        // One delegate is made up front and shared, so the measured loops create no closures of
        // their own.
        Action step = () => fired++;
        // One round first, so the scheduler's own lists have seen a call (not the room under test).
        scheduler.CallWithDelay(owner, step, 0.05f, false);
        scheduler.Tick(0.1f, 0.1f);
        scheduler.Tick(0.1f, 0.1f);

        scheduler.MakeRoom(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The delays cycle through 0, 0.05 and 0.1, all due within the first tick of 0.1.
        for (int i = 0; i < 40; i++) scheduler.CallWithDelay(owner, step, 0.05f * (i % 3), false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        for (int i = 0; i < 4; i++) scheduler.Tick(0.1f, 0.1f);
        // One firing from the warm-up round plus forty from the peak; the second peak below brings
        // it to 81.
        Assert.Equal(41, fired);
        Assert.Equal(0, scheduler.RunningCount);
        // Back in the spares without growing their stacks: the same peak again makes nothing.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) scheduler.CallWithDelay(owner, step, 0f, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        scheduler.Tick(0.1f, 0.1f);
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(81, fired);
    }

    [Fact]
    public void ANewPeakOfDelayedCallsFiringInOneTickLeavesWithoutAllocating()
    {
        int fired = 0;
        Action step = () => fired++;
        scheduler.CallWithDelay(owner, step, 0.05f, false);
        scheduler.Tick(0.1f, 0.1f);
        scheduler.Tick(0.1f, 0.1f);

        scheduler.MakeRoom(40);
        for (int i = 0; i < 40; i++) scheduler.CallWithDelay(owner, step, 0.05f, false);
        // A tick of zero length takes the forty pending tasks in without making any due, as 0 is
        // less than 0.05. The measured ticks then cover only firing and leaving.
        scheduler.Tick(0f, 0f);
        // All forty fire in one tick and are listed to leave in the next: that list grew at the peak, in play.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scheduler.Tick(0.1f, 0.1f);
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(41, fired);
        Assert.Equal(0, scheduler.RunningCount);
    }

    /// <summary>
    /// The tick is a hundred times the delay, yet the surplus time causes no second call.
    /// </summary>
    [Fact]
    public void AOneShotShorterThanAFrameFiresOnItsFirstTickOnce()
    {
        int fired = 0;
        scheduler.CallMethodWithDelay(owner, () => fired++, 0.001f, false);
        scheduler.Tick(0.1f, 0.1f);
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ARepeatingTaskFiresAtMostOncePerTickAndKeepsTheRemainder()
    {
        int fired = 0;
        scheduler.ScheduleMethod(owner, () => fired++, 0.1f, false);
        // With interval 0.1, a tick of 0.35 fires once and keeps 0.25. The next tick brings that
        // to 0.251, which is due again, so even a tiny step fires. Missed calls are caught up one
        // per tick, not in a burst.
        scheduler.Tick(0.35f, 0.35f);
        Assert.Equal(1, fired);
        scheduler.Tick(0.001f, 0.001f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void TheRemainderIsKeptExactly()
    {
        var task = scheduler.CallMethodWithDelay(owner, () => { }, 0.1f, false);
        task.AutoRemove = false;
        scheduler.Tick(0.35f, 0.35f);
        // Firing subtracts the interval instead of resetting the count: 0.35 - 0.1 leaves 0.25.
        // The remaining time would then be 0.1 - 0.25, below zero, and is reported as 0.
        Assert.Equal(0.25f, task.Elapsed, 5);
        Assert.Equal(0f, task.GetRemainingTime());
    }

    [Fact]
    public void AtTimeScaleZeroScaledTasksWaitAndUnscaledTasksFire()
    {
        int scaled = 0, unscaled = 0;
        // The last argument chooses the clock: false follows Time.TimeScale, true ignores it.
        scheduler.CallMethodWithDelay(owner, () => scaled++, 0.05f, false);
        scheduler.CallMethodWithDelay(owner, () => unscaled++, 0.05f, true);
        Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0, scaled);
        Assert.Equal(1, unscaled);
        Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(1, scaled);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum CancelWay { Task, Target, Method }

    [Theory]
    [InlineData(CancelWay.Task)]
    [InlineData(CancelWay.Target)]
    [InlineData(CancelWay.Method)]
    public void ATaskCancelledBeforeTheNextTickNeverFires(CancelWay way)
    {
        int fired = 0;
        Action callback = () => fired++;
        // No tick has run yet, so each way of cancelling must also find tasks that are still
        // pending.
        var task = scheduler.CallMethodWithDelay(owner, callback, 0f, false);
        switch (way)
        {
            case CancelWay.Task: scheduler.UnscheduleTask(task); break;
            case CancelWay.Target: scheduler.UnscheduleAllMethodForTarget(owner); break;
            case CancelWay.Method: scheduler.UnscheduleMethod(owner, callback); break;
        }
        host.Step(3);
        Assert.Equal(0, fired);
        Assert.Equal(0, scheduler.RunningCount);
    }

    /// <summary>
    /// Unlike ScheduleMethod, CallMethodWithDelay does not merge calls with the same target and
    /// callback.
    /// </summary>
    [Fact]
    public void TwoIdenticalCallsMakeTwoTasksAndBothFire()
    {
        int fired = 0;
        Action callback = () => fired++;
        var a = scheduler.CallMethodWithDelay(owner, callback, 0.01f, false);
        var b = scheduler.CallMethodWithDelay(owner, callback, 0.01f, false);
        Assert.NotSame(a, b);
        host.Step(2);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void CancellingATargetTakesRunningAndPendingTasksAndLeavesOthers()
    {
        var other = new object();
        var fired = new List<string>();
        scheduler.CallMethodWithDelay(owner, () => fired.Add("running"), 1f, false);
        // This step takes the first task in as running, while the next two are still pending when
        // the cancel comes.
        host.Step();
        scheduler.CallMethodWithDelay(owner, () => fired.Add("pending"), 0.01f, false);
        scheduler.CallMethodWithDelay(other, () => fired.Add("other"), 0.01f, false);
        scheduler.UnscheduleAllMethodForTarget(owner);
        host.Step(100);
        Assert.Equal(new[] { "other" }, fired);
    }

    [Fact]
    public void APausedTaskResumesWithTheTimeItHadCounted()
    {
        int fired = 0;
        Action callback = () => fired++;
        var task = scheduler.CallMethodWithDelay(owner, callback, 1f, false);
        // Counts 0.6, ignores the 5 spent paused, then reaches 0.9 and finally 1.1, which passes
        // the interval of 1. Pausing goes by method and unpausing by target, so the two can be
        // mixed.
        scheduler.Tick(0.6f, 0.6f);
        scheduler.PauseMethod(owner, callback);
        scheduler.Tick(5f, 5f);
        Assert.Equal(0, fired);
        Assert.Equal(0.6f, task.Elapsed, 5);
        scheduler.UnpauseAllMethodForTarget(owner);
        scheduler.Tick(0.3f, 0.3f);
        Assert.Equal(0, fired);
        scheduler.Tick(0.2f, 0.2f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void RescheduleUpdatesEveryMatchAndRestartsTheCount()
    {
        int fired = 0;
        Action callback = () => fired++;
        scheduler.ScheduleMethod(owner, callback, 1f, false);
        scheduler.Tick(0.5f, 0.5f);
        // A second task with the same target and callback, made another way, is a match too.
        var twin = scheduler.CallMethodWithDelay(owner, callback, 1f, false);
        scheduler.ScheduleMethod(owner, callback, 2f, false);
        // The twin has seen no tick yet, so the update reaches pending tasks as well as running
        // ones.
        Assert.Equal(2f, twin.Interval);
        Assert.True(log.Has("Scheduler: update interval for method"));
        // Without a restart the first task would stand at 0.5 + 1.9 = 2.4 and fire here. Both
        // start from zero instead and fire together at 2, so reaching the interval exactly counts
        // as due.
        scheduler.Tick(1.9f, 1.9f);
        Assert.Equal(0, fired);
        scheduler.Tick(0.1f, 0.1f);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void ScheduleMethodTwiceLeavesOneTask()
    {
        Action callback = () => { };
        scheduler.ScheduleMethod(owner, callback, 1f, false);
        scheduler.ScheduleMethod(owner, callback, 3f, false);
        // Pending tasks are not seen in RunningCount until a tick takes them in, so a second task
        // would show only after this.
        scheduler.Tick(0.01f, 0.01f);
        Assert.Equal(1, scheduler.RunningCount);
    }

    /// <summary>
    /// The owner serves only as a key for finding tasks, and destroying it cancels nothing. A
    /// callback that uses its owner must cope with a destroyed one, or the task must be unscheduled
    /// first.
    /// </summary>
    [Fact]
    public void ATaskWhoseOwnerWasDestroyedStillFires()
    {
        var go = new GameObject("owner");
        int fired = 0;
        scheduler.CallMethodWithDelay(go, () => fired++, 0.05f, false);
        EngineObject.Destroy(go);
        host.Step(10);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void ATaskWithoutOwnerOrCallbackNeverFiresAndStays()
    {
        scheduler.CallMethodWithDelay(null, () => throw new InvalidOperationException(), 0f, false);
        scheduler.CallMethodWithDelay(owner, null, 0f, false);
        host.Step(3);
        // An exception would only be logged, and the task would then leave, so the count is what
        // proves that neither fired. Such tasks stay until something cancels them.
        Assert.Equal(2, scheduler.RunningCount);
    }

    [Fact]
    public void ACallbackMayCancelALaterDueTaskOfTheSameTick()
    {
        var fired = new List<string>();
        // Declared before the lambda that captures it. The callback runs only at the tick, by
        // which time the variable holds the second task.
        SchedulerTask? second = null;
        scheduler.CallMethodWithDelay(owner, () => { fired.Add("first"); scheduler.UnscheduleTask(second); }, 0f, false);
        second = scheduler.CallMethodWithDelay(owner, () => fired.Add("second"), 0f, false);
        host.Step(3);
        Assert.Equal(new[] { "first" }, fired);
    }

    /// <summary>
    /// Even with zero delay the inner task waits a tick, so a callback that schedules itself again
    /// cannot keep one tick running forever.
    /// </summary>
    [Fact]
    public void TasksAddedByACallbackStartOnTheNextTick()
    {
        var fired = new List<string>();
        scheduler.CallMethodWithDelay(owner, () =>
        {
            fired.Add("outer");
            scheduler.CallMethodWithDelay(owner, () => fired.Add("inner"), 0f, false);
        }, 0f, false);
        host.Step();
        Assert.Equal(new[] { "outer" }, fired);
        host.Step();
        Assert.Equal(new[] { "outer", "inner" }, fired);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheOthersStillRun()
    {
        int fired = 0;
        // Added first, so the counting task after it runs only if the exception is contained. The
        // throwing task still leaves like any other one-shot.
        scheduler.CallMethodWithDelay(owner, () => throw new InvalidOperationException("boom"), 0f, false);
        scheduler.CallMethodWithDelay(owner, () => fired++, 0f, false);
        host.Step(2);
        Assert.Equal(1, fired);
        Assert.True(log.Has("boom"));
        Assert.Equal(0, scheduler.RunningCount);
    }

    [Fact]
    public void AdditionsFromOtherThreadsAreNeitherLostNorDoubled()
    {
        // A plain increment is enough because the callbacks run inside host.Step on this thread;
        // the workers only add tasks.
        int fired = 0;
        const int threads = 4, perThread = 2000;
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                for (int i = 0; i < perThread; i++)
                    scheduler.CallMethodWithDelay(owner, () => fired++, 0f, true);
            });
            workers[t].Start();
        }
        // Tick while they add.
        while (Array.Exists(workers, w => w.IsAlive)) host.Step();
        foreach (var w in workers) w.Join();
        // Tasks added after the loop's last tick are still pending, so they need these steps to
        // fire. The total must then be exactly 4 * 2000 = 8000.
        host.Step(2);
        Assert.Equal(threads * perThread, fired);
    }

    [Fact]
    public void TheSchedulerLivesUnderTheAutoRootAndSurvivesASceneChange()
    {
        Assert.Equal("AutoSingletons", scheduler.Transform.Parent!.GameObject.Name);
        // Surviving a scene change rests on belonging to the persistent scene, which is what is
        // compared here.
        Assert.Same(host.World.Scenes.Persistent, scheduler.GameObject.Scene);
    }
}
