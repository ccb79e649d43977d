/*
 * Runs enumerator-based routines for behaviours, one segment between yields at a time. Start runs
 * a routine to its first yield, and Step turns the yielded value into a wait kind that a later
 * Resume call for the same kind picks up from the active list. A routine waiting on another is
 * instead stepped straight from that one's end, through ReleaseWaiters. The Coroutine handle
 * carries the state between segments, and IsDone is the flag checked before a routine is stepped
 * again.
 */
using System.Collections;

namespace Prismfall.Engine.Core;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost enumerator is on top; yielding an IEnumerator pushes it, and the one below
    /// continues once it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal WaitKind Kind;
    /// <summary>
    /// Frame of the last yield; a Frame wait needs a strictly later one, so even WaitForSeconds(0)
    /// yielded in frame 10 resumes in frame 11 at the earliest.
    /// </summary>
    internal long ReadyAfterFrame;
    internal double ResumeAt;
    internal object? WaitingOn;
    internal List<Coroutine>? Waiters;

    public bool IsDone { get; internal set; }
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>Resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame;

/// <summary>Resume after a span of scaled time (at least one frame later).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after a span of unscaled time (at least one frame later).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}

/// <summary>
/// Frame also covers timed, custom and async waits, which IsReady tells apart by WaitingOn.
/// </summary>
internal enum WaitKind { Frame, FixedStep, EndOfFrame, OtherRoutine }

/// <summary>Runs routines: each starts at once, up to its first yield, then resumes in its wait's phase.</summary>
internal sealed class CoroutineRunner
{
    private readonly World world;
    private readonly List<Coroutine> active = new();
    /// <summary>
    /// Makes a Resume called from inside a running routine return at once, so the list is not
    /// compacted under the outer loop.
    /// </summary>
    private bool resuming;

    public CoroutineRunner(World world) => this.world = world;

    public int Count => active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner };
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or disabled");
            co.IsDone = true;
            return co;
        }
        // Registered in both lists before the first step, so a routine that calls StopAll on its
        // owner in its first segment is found.
        co.Stack.Push(routine);
        (owner.routines ??= new List<Coroutine>()).Add(co);
        active.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    public void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null || list.Count == 0) return;
        var all = list.ToArray();
        // The whole set is marked done before waiters are released; otherwise a routine of this
        // owner waiting on another of them would run once more.
        list.Clear();
        foreach (var co in all)
        {
            co.IsDone = true;
            co.Stack.Clear();
        }
        foreach (var co in all) ReleaseWaiters(co);
    }

    public void Resume(WaitKind kind)
    {
        if (active.Count == 0 || resuming) return;
        resuming = true;
        try
        {
            long frame = world.Time.FrameCount;
            // Routines started during this pass are appended past n and have already run their
            // first segment, so they wait for a later pass.
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var co = active[i];
                if (co.IsDone || co.Kind != kind) continue;
                if (co.Owner is { IsDestroyed: true }) { Finish(co); continue; }
                if (kind == WaitKind.Frame && !IsReady(co, frame)) continue;
                Step(co);
            }
            // Finished routines leave the list only here, which keeps the loop's indices valid;
            // until then Count includes them.
            active.RemoveAll(static c => c.IsDone);
        }
        finally { resuming = false; }
    }

    private bool IsReady(Coroutine co, long frame)
    {
        if (frame <= co.ReadyAfterFrame) return false;
        switch (co.WaitingOn)
        {
            case WaitForSeconds: return world.Time.ElapsedTime >= co.ResumeAt;
            case WaitForSecondsRealtime: return world.Time.UnscaledTime >= co.ResumeAt;
            case Coroutine other: return other.IsDone;
            case CustomYieldInstruction y: return !y.KeepWaiting;
            case AsyncOperation op: return op.IsDone;
            default: return true;
        }
    }

    private void Step(Coroutine co)
    {
        // Loops as long as the routine can go on without waiting: after a nested enumerator is
        // pushed or exhausted, or when the routine it yielded is already done.
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            var probe = AllocationRegions.Probe;
            probe?.Enter(RegionKind.Routine, top);
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // The region is closed before Finish, which may step waiters that enter regions of
                // their own.
                probe?.Exit();
                Log.Exception(ex);
                // An exception in a nested enumerator ends the whole routine, not just that level,
                // and its waiters still go on.
                Finish(co);
                return;
            }
            probe?.Exit();
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            co.WaitingOn = y;
            co.ReadyAfterFrame = world.Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other when other.IsDone:
                    continue;
                case Coroutine other:
                    // Resumed by the other routine's finish, in the same phase it ends.
                    co.Kind = WaitKind.OtherRoutine;
                    (other.Waiters ??= new List<Coroutine>()).Add(co);
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case WaitForSeconds s:
                    co.Kind = WaitKind.Frame;
                    // Yielding 0.5 seconds at time 2.0 gives 2.5: a frame at 2.4 is skipped and
                    // the first one at 2.5 or later resumes.
                    co.ResumeAt = world.Time.ElapsedTime + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.Frame;
                    co.ResumeAt = world.Time.UnscaledTime + r.Seconds;
                    return;
                default:
                    // Null and unrecognised values wait one frame; custom instructions and async
                    // operations are polled each Frame pass.
                    co.Kind = WaitKind.Frame;
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.Owner?.routines?.Remove(co);
        ReleaseWaiters(co);
    }

    private void ReleaseWaiters(Coroutine co)
    {
        var waiters = co.Waiters;
        if (waiters is null) return;
        // Detached before stepping, so a second Finish, as when a routine stops itself and then
        // throws, cannot step the same waiters twice.
        co.Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone && w.Owner is not { IsDestroyed: true }) Step(w);
    }
}
