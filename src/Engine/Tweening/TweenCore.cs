namespace Prismfall.Engine.Tweening;

/// <summary>How a looping tween goes through its loops. One loop is one run over the tween's duration.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again (the value jumps back at each loop).</summary>
    Restart = 0,
    /// <summary>Odd loops run forward (start to end), even loops back (end to start): two loops are there and back.</summary>
    Yoyo = 1,
    /// <summary>Every loop continues from where the last one ended by the same change: loop k runs from
    /// start + k·(end − start) to start + (k + 1)·(end − start). Sequences treat it as <see cref="Restart"/>.</summary>
    Incremental = 2,
}

/// <summary>Which clock a tween runs on.</summary>
public enum TweenTime
{
    /// <summary>Game time: follows the time scale and stops at time scale 0 (the default).</summary>
    Scaled = 0,
    /// <summary>Real time: runs on while the game is paused.</summary>
    Unscaled = 1,
}

/// <summary>
/// The state of one tween or sequence. Game code holds <see cref="Tween"/> or <see cref="Sequence"/> handles, never this:
/// cores are pooled, and a handle goes dead (every call on it does nothing) once its tween is killed.
/// </summary>
internal abstract class TweenCore
{
    internal const float Epsilon = 1e-5f;

    internal int Version;
    internal TweenSystem? System;
    internal SequenceCore? Parent;
    internal bool InPool;

    internal bool Active;
    internal bool Playing;
    internal bool Started;
    internal bool Complete;
    internal bool Completing;

    internal object? Id;
    internal object? Target;
    internal EngineObject? TargetObject;
    internal float Delay;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal float Period = Easing.DefaultPeriod;
    internal bool Unscaled;
    internal bool Relative;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    internal float DelayElapsed;
    internal float Position;
    internal int CompletedLoops;
    internal float NestedTime = -1f;

    /// <summary>Wait before the first loop (single tweens); a sequence keeps its delay inside every cycle instead.</summary>
    internal virtual float LeadDelay => Delay;

    /// <summary>Length of one loop.</summary>
    internal virtual float Cycle => Duration;

    internal float TotalDuration => Loops < 0 ? float.PositiveInfinity : LeadDelay + Cycle * Loops;

    /// <summary>Reads start values (once, when the delay is over).</summary>
    protected abstract void Startup();

    /// <summary>Puts the animated value where loop <paramref name="loop"/> (0-based) is at <paramref name="pos"/> seconds.</summary>
    internal abstract void ApplyLoop(int loop, float pos);

    /// <summary>Called before a loop ends and the next begins; sequences finish the cycle's children here.</summary>
    protected virtual void OnLoopBoundary(int loop) { }

    /// <summary>Back to the start values inside a restarting sequence, without callbacks.</summary>
    internal virtual void RewindNested()
    {
        if (Started) ApplyLoop(0, 0f);
        Complete = false;
        CompletedLoops = 0;
        NestedTime = -1f;
    }

    protected abstract void ReturnToPool();

    /// <summary>Clears everything a finished tween held so the pooled object keeps no references.</summary>
    protected virtual void ResetState()
    {
        System = null; Parent = null;
        Active = Playing = Started = Complete = Completing = false;
        Id = null; Target = null; TargetObject = null;
        Delay = 0f; Duration = 0f; Loops = 1; LoopType = LoopType.Restart;
        Ease = Ease.Unset; Curve = null; Overshoot = Easing.DefaultOvershoot; Period = Easing.DefaultPeriod;
        Unscaled = false; Relative = false;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        DelayElapsed = 0f; Position = 0f; CompletedLoops = 0; NestedTime = -1f;
    }

    internal void Recycle()
    {
        if (InPool) return;
        ResetState();
        InPool = true;
        ReturnToPool();
    }

    internal void Activate(TweenSystem system)
    {
        InPool = false;
        Active = true;
        Playing = true;
        System = system;
        system.Register(this);
    }

    internal void SetUnscaled(bool value)
    {
        if (System is { } sys && Parent is null && !InPool) sys.SetUnscaled(this, value);
        else Unscaled = value;
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetObject = target as EngineObject;
    }

    internal bool TargetGone => TargetObject is not null && TargetObject.IsDestroyed;

    protected float EaseFactor(float t)
    {
        if (Curve is { } curve)
        {
            float end = curve.EndTime;
            return curve.Evaluate(end > 0f ? t * end : t);
        }
        return Easing.Evaluate(Ease, t, Overshoot, Period);
    }

    // ---- running on its own ----

    internal void Update(float dt)
    {
        // Checked first so a paused tween of a destroyed object does not linger.
        if (TargetGone) { Kill(fireOnKill: false); return; }
        if (!Playing || Complete || Completing) return;
        if (!Started)
        {
            float lead = LeadDelay;
            if (lead > 0f)
            {
                DelayElapsed += dt;
                if (DelayElapsed + Epsilon < lead) return;
                dt = MathF.Max(0f, DelayElapsed - lead);
            }
            StartNow();
            if (!Active) return;
        }
        Advance(dt);
    }

    internal void StartNow()
    {
        Started = true;
        Startup();
        Invoke(OnStart);
    }

    private void Advance(float dt)
    {
        float cycle = Cycle;
        if (cycle <= 0f)
        {
            // Nothing to animate: the end on the first update, even when it loops forever.
            int last = Loops < 0 ? 0 : Loops - 1;
            CompletedLoops = last;
            ApplyLoop(last, 0f);
            if (!Active) return;
            Invoke(OnUpdate);
            if (Active) FinishComplete();
            return;
        }

        Position += dt;
        int steps = 0;
        bool done = false;
        while (Position + Epsilon >= cycle)
        {
            if (Loops >= 0 && CompletedLoops + 1 >= Loops) { Position = cycle; done = true; break; }
            OnLoopBoundary(CompletedLoops);
            if (!Active) return;
            CompletedLoops++;
            Position -= cycle;
            if (Position < 0f) Position = 0f;
            // A tiny cycle against a long frame: count the loops but do not spin through thousands of them.
            if (++steps >= 1000) { Position = 0f; break; }
        }
        ApplyLoop(CompletedLoops, Position);
        if (!Active) return;
        if (OnUpdate is not null) Invoke(OnUpdate);
        if (OnStepComplete is not null)
            for (int i = 0; i < steps && Active; i++) Invoke(OnStepComplete);
        if (done && Active) FinishComplete();
    }

    private void FinishComplete()
    {
        Complete = true;
        CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
        Invoke(OnStepComplete);
        if (!Active) return;
        Invoke(OnComplete);
        Kill(fireOnKill: true);
    }

    /// <summary>Jumps to the end and runs the completion callbacks, then the tween is killed.
    /// Does nothing (false) to an infinite loop, a tween inside a sequence, or one already completing.</summary>
    internal bool CompleteNow()
    {
        if (!Active || Complete || Completing || Parent is not null || Loops < 0) return false;
        Completing = true;
        try
        {
            if (!Started) { StartNow(); if (!Active) return true; }
            int last = Loops - 1;
            if (last > CompletedLoops) { OnLoopBoundary(CompletedLoops); if (!Active) return true; }
            CompletedLoops = last;
            Position = Cycle;
            ApplyLoop(last, Cycle);
            if (!Active) return true;
            Invoke(OnUpdate);
            if (!Active) return true;
        }
        finally { Completing = false; }
        FinishComplete();
        return true;
    }

    /// <summary>Kills it; with <paramref name="complete"/> a finite tween completes first (callbacks run),
    /// an infinite loop just ends where it is.</summary>
    internal void Kill(bool complete, bool fireOnKill)
    {
        if (!Active) return;
        if (complete && CompleteNow()) return;
        Kill(fireOnKill);
    }

    internal void Kill(bool fireOnKill)
    {
        if (!Active) return;
        Active = false;
        Playing = false;
        Version++;
        KillChildren();
        System?.NoteKilled();
        if (fireOnKill) Invoke(OnKill);
    }

    protected virtual void KillChildren() { }

    // ---- driven by a sequence ----

    /// <summary>Places a tween inside its sequence at <paramref name="t"/> seconds from its slot's start (its own delay included).</summary>
    internal void GotoNested(float t)
    {
        NestedTime = t;
        if (!Active || TargetGone) return;
        if (!Started)
        {
            if (t + Epsilon < LeadDelay) return;
            StartNow();
            if (!Active) return;
        }
        float e = t - LeadDelay;
        if (e < 0f) e = 0f;
        float cycle = Cycle;
        int loops = Loops < 0 ? 1 : Loops;
        int loop;
        float pos;
        bool atEnd;
        if (cycle <= 0f) { loop = loops - 1; pos = 0f; atEnd = true; }
        else
        {
            loop = (int)(e / cycle);
            pos = e - loop * cycle;
            atEnd = e + Epsilon >= loops * cycle;
            if (atEnd || loop >= loops) { loop = loops - 1; pos = cycle; }
        }
        if (loop > CompletedLoops) { OnLoopBoundary(CompletedLoops); if (!Active) return; }
        CompletedLoops = loop;
        ApplyLoop(loop, pos);
        if (!Active) return;
        Invoke(OnUpdate);
        if (atEnd && !Complete)
        {
            Complete = true;
            if (Active) Invoke(OnStepComplete);
            if (Active) Invoke(OnComplete);
        }
        else if (!atEnd) Complete = false;
    }

    protected static void Invoke(Action? callback)
    {
        if (callback is null) return;
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.TweenCallback, callback);
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex); }
        probe?.Exit();
    }
}

/// <summary>Pools of one core type: a finished tween's object is reused by the next tween of its kind.</summary>
internal static class CorePool<T> where T : TweenCore, new()
{
    private const int MostKept = 20_000;

    [ThreadStatic] private static Stack<T>? free;
    // Every core made may come back at once: the stack has room for them all from when they are made, so a tween
    // ending in play never grows it (its cores are often made at a level's start and first come back in play).
    [ThreadStatic] private static int made;

    public static T Get()
    {
        var stack = free;
        if (stack is not null && stack.Count > 0) return stack.Pop();
        return Make();
    }

    private static T Make()
    {
        if (made < MostKept) (free ??= new Stack<T>()).EnsureCapacity(++made);
        return new T();
    }

    /// <summary>Makes free cores until <paramref name="count"/> wait in the pool.</summary>
    public static void Reserve(int count)
    {
        var stack = free ??= new Stack<T>();
        while (stack.Count < count) stack.Push(Make());
    }

    public static void Return(T core)
    {
        var stack = free ??= new Stack<T>();
        if (stack.Count < MostKept) stack.Push(core);
    }
}
