/*
 * Plays child tweens and callbacks along one timeline, held as a list sorted by start time. The
 * add methods build the list and its length, and are refused once the sequence has started. From
 * then on ApplyLoop turns a loop and position into a content time, and MoveTo walks the entries
 * forward or backward from the last time, kept in curTime, giving children their local time. A new
 * loop that is not yoyo first rewinds the children and sets curTime back to negative infinity.
 */
namespace Prismfall.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. The sequence's own delay is the head of every cycle, so a looping
/// sequence waits its delay before each loop. Children read their start values when the timeline first reaches
/// them and keep them across loops: a restarting sequence puts every child back to its start (last child first) at
/// each new cycle. Callbacks run when the timeline passes their time going forward.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    // Room for a delayed call or a short chain from the start, so that a core made ahead has it too.
    private readonly List<Entry> entries = new(4);
    private float contentDuration;
    /// <summary>
    /// What Join lines up with. Appended intervals and callbacks leave it alone, so a Join after
    /// them still starts beside the last tween.
    /// </summary>
    private float lastStart;
    private int curLoop;
    /// <summary>
    /// Negative infinity means the cycle has not been entered yet, so a callback at time 0 still
    /// counts as passed.
    /// </summary>
    private float curTime = float.NegativeInfinity;

    public static SequenceCore Create(TweenSystem system)
    {
        var core = CorePool<SequenceCore>.Get();
        core.Ease = Ease.Linear;
        core.Activate(system);
        return core;
    }

    internal override float LeadDelay => 0f;
    internal override float Cycle => Delay + contentDuration;

    /// <summary>Children and timing may change until the sequence has run its first update.</summary>
    internal bool CanChange(string what)
    {
        if (Active && !Started && !Complete) return true;
        Log.Warning($"Sequence: cannot {what} once the sequence has started or ended");
        return false;
    }

    private bool Adopt(TweenCore child, string what)
    {
        if (!CanChange(what)) return false;
        if (!child.Active || child.Parent is not null || child.Started || child == this)
        {
            Log.Warning($"Sequence: cannot {what} a tween that is dead, running or already in a sequence");
            return false;
        }
        if (child.Loops < 0)
        {
            Log.Warning("Sequence: an infinite loop inside a sequence plays once");
            // Must happen before the callers read TotalDuration, which is infinite for an endless
            // child and would make contentDuration infinite too.
            child.Loops = 1;
        }
        child.Parent = this;
        System?.NoteKilled();
        return true;
    }

    /// <summary>
    /// Keeps entries sorted, which lets Forward stop at the first one that is too late. Equal
    /// starts stay in the order added: a 1 put into 0, 1, 3 lands at index 2.
    /// </summary>
    private void AddEntry(Entry e)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > e.Start) i--;
        entries.Insert(i, e);
    }

    internal void Append(TweenCore child)
    {
        if (!Adopt(child, "append")) return;
        lastStart = contentDuration;
        AddEntry(new Entry { Start = lastStart, Tween = child });
        contentDuration += child.TotalDuration;
    }

    internal void Join(TweenCore child)
    {
        if (!Adopt(child, "join")) return;
        AddEntry(new Entry { Start = lastStart, Tween = child });
        contentDuration = MathF.Max(contentDuration, lastStart + child.TotalDuration);
    }

    internal void Insert(float at, TweenCore child)
    {
        if (!Adopt(child, "insert")) return;
        at = MathF.Max(0f, at);
        lastStart = at;
        AddEntry(new Entry { Start = at, Tween = child });
        contentDuration = MathF.Max(contentDuration, at + child.TotalDuration);
    }

    internal void AppendInterval(float seconds)
    {
        if (!CanChange("append an interval")) return;
        contentDuration += MathF.Max(0f, seconds);
    }

    internal void PrependInterval(float seconds)
    {
        if (!CanChange("prepend an interval")) return;
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Start += seconds;
            // Entry is a struct, so e is a copy and the shift would be lost without writing it
            // back.
            entries[i] = e;
        }
        contentDuration += seconds;
        lastStart += seconds;
    }

    internal void InsertCallback(float at, Action callback)
    {
        if (!CanChange("add a callback")) return;
        at = MathF.Max(0f, at);
        AddEntry(new Entry { Start = at, Callback = callback });
        contentDuration = MathF.Max(contentDuration, at);
    }

    internal void AppendCallback(Action callback) => InsertCallback(contentDuration, callback);

    protected override void Startup() { }

    internal override void ApplyLoop(int loop, float pos)
    {
        float cycle = Cycle;
        // Odd yoyo loops are mirrored, delay included: with delay 1 and content 2, pos 0.5 becomes
        // 2.5, which is content time 1.5. In a forward loop pos 0.5 gives −0.5, before the first
        // entry.
        float p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? cycle - pos : pos;
        if (loop != curLoop)
        {
            if (LoopType != LoopType.Yoyo)
            {
                RewindChildren();
                if (!Active) return;
                curTime = float.NegativeInfinity;
            }
            curLoop = loop;
        }
        MoveTo(p - Delay);
    }

    protected override void OnLoopBoundary(int loop) => ApplyLoop(loop, Cycle);

    private void MoveTo(float c)
    {
        float from = curTime;
        // Stored before the walk, so that a reset made while a callback or child runs is not
        // overwritten afterwards.
        curTime = c;
        if (c >= from) Forward(from, c);
        else Backward(from, c);
    }

    /// <summary>
    /// Covers the times after a, up to and including b: moving from 1 to 2 runs a callback at 2,
    /// but not one at 1 again.
    /// </summary>
    private void Forward(float a, float b)
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Start > b) break;
            if (e.Callback is not null)
            {
                if (a < e.Start) Invoke(e.Callback);
            }
            else
            {
                var child = e.Tween!;
                float local = b - e.Start;
                float total = child.TotalDuration;
                if (local > total) local = total;
                if (child.NestedTime == local) continue;
                child.GotoNested(local);
            }
            // A callback or child may end this sequence, and ResetState empties the list this loop
            // is indexing.
            if (!Active) return;
        }
    }

    /// <summary>
    /// Walks last to first, so where children drive the same value the earliest one writes last. It
    /// passes over callbacks, children that have not started and those the old time had not gone
    /// beyond. A child that starts after b is put at local time 0.
    /// </summary>
    private void Backward(float a, float b)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Start >= a || e.Tween is not { } child || !child.Started) continue;
            float local = b - e.Start;
            if (local < 0f) local = 0f;
            if (child.NestedTime == local) continue;
            child.GotoNested(local);
            if (!Active) return;
        }
    }

    private void RewindChildren()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Tween is { } child) child.RewindNested();
    }

    internal override void RewindNested()
    {
        RewindChildren();
        Complete = false;
        CompletedLoops = 0;
        // −1 differs from the local times Forward hands out, which begin at 0, so a parent's next
        // visit is not skipped as unchanged.
        NestedTime = -1f;
        curLoop = 0;
        curTime = float.NegativeInfinity;
    }

    protected override void KillChildren()
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Tween is { } child) child.Kill(fireOnKill: false);
    }

    internal bool Contains(TweenCore core)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Tween == core) return true;
        return false;
    }

    protected override void ResetState()
    {
        // Has to come before Clear, which drops the list's references to the children.
        for (int i = 0; i < entries.Count; i++)
            entries[i].Tween?.Recycle();
        entries.Clear();
        contentDuration = 0f;
        lastStart = 0f;
        curLoop = 0;
        curTime = float.NegativeInfinity;
        base.ResetState();
    }

    protected override void ReturnToPool() => CorePool<SequenceCore>.Return(this);
}
