namespace Prismfall.Engine.Tweening;

/// <summary>What <see cref="Tween"/> and <see cref="Sequence"/> share, so the settings below return the same kind of handle.</summary>
public interface ITweenHandle
{
    Tween AsTween { get; }
}

/// <summary>
/// A handle to a running tween (or sequence). Tween objects are pooled: once a tween is killed (or has completed)
/// its handle goes dead, reads as inactive, and every call on it does nothing, even after the object was reused.
/// The default handle is dead too, so a field of this type needs no null checks.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) : this(core, core.Version) { }

    internal Tween(TweenCore core, int version)
    {
        Core = core;
        Version = version;
    }

    Tween ITweenHandle.AsTween => this;

    internal TweenCore? Live => Core is not null && Core.Version == Version && Core.Active ? Core : null;

    /// <summary>Not yet killed or finished (a tween inside its completion callback is still active).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not finished (waiting out its delay counts as playing).</summary>
    public bool IsPlaying => Live is { Playing: true, Complete: false };

    /// <summary>True while its completion callbacks run (afterwards the handle is dead).</summary>
    public bool IsComplete => Live is { Complete: true };

    /// <summary>Its delay is over and its start value was read.</summary>
    public bool IsStarted => Live is { Started: true };

    public bool IsSequence => Live is SequenceCore;

    /// <summary>Infinite loops (-1) or the loop count.</summary>
    public int Loops => Live?.Loops ?? 0;

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public object? Id => Live?.Id;

    public object? Target => Live?.Target;

    /// <summary>One loop, or all of them with the lead delay when <paramref name="includeLoops"/> (infinity for endless loops).</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        if (c is null) return 0f;
        return includeLoops ? c.TotalDuration : c.Cycle;
    }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => Live?.Position ?? 0f;

    /// <summary>Kills it; with <paramref name="complete"/> it first jumps to the end and runs its completion callbacks
    /// (an infinite loop has no end: it just stops where it is, without completion callbacks). OnKill runs either way.
    /// Tweens inside a sequence are controlled by the sequence and ignore this.</summary>
    public void Kill(bool complete = false)
    {
        var c = Live;
        if (c is null || c.Parent is not null) return;
        c.Kill(complete, fireOnKill: true);
    }

    /// <summary>Jumps to the end, runs OnUpdate, OnStepComplete and OnComplete, then the tween is killed. Does nothing to an
    /// infinite loop (use <c>Kill(true)</c> to end one) or to a tween inside a sequence.</summary>
    public void Complete() => Live?.CompleteNow();

    public Tween Pause()
    {
        if (Live is { Parent: null } c) c.Playing = false;
        return this;
    }

    public Tween Play()
    {
        if (Live is { Parent: null } c) c.Playing = true;
        return this;
    }

    public Tween TogglePause()
    {
        if (Live is { Parent: null } c) c.Playing = !c.Playing;
        return this;
    }

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>
/// A handle to a sequence: a timeline that runs tweens one after another (<see cref="Append"/>), side by side
/// (<see cref="Join"/>) or at given times (<see cref="Insert"/>), with intervals and callbacks. Build it in the frame
/// you create it (or keep it paused and play it later): once it has started its timeline is fixed.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    public Tween AsTween => Core is null ? default : new Tween(Core, Version);

    public static implicit operator Tween(Sequence s) => s.AsTween;

    private SequenceCore? Live => Core is not null && Core.Version == Version && Core.Active ? Core : null;

    public bool IsActive => AsTween.IsActive;
    public bool IsPlaying => AsTween.IsPlaying;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Append(c);
        return this;
    }

    /// <summary>Adds a tween at the start time of the last appended, joined or inserted one (side by side).</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Join(c);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atSeconds"/> from the timeline's start (after the sequence's delay).</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Insert(atSeconds, c);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Pushes everything already in the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Live?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (callback is not null) Live?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (callback is not null) Live?.InsertCallback(atSeconds, callback);
        return this;
    }

    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();
    public Sequence Pause() { AsTween.Pause(); return this; }
    public Sequence Play() { AsTween.Play(); return this; }

    public bool Equals(Sequence other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
