namespace Prismfall.Engine.Tweening;

/// <summary>
/// Runs the world's tweens in the Animate phase: every scaled tween in creation order, then every unscaled one.
/// Tweens made during the phase (in callbacks) run from the next frame; killed ones leave the list in the same walk (or,
/// when ended behind it, right after the phase) and their objects go back to the pools. Updating allocates nothing.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    // Scaled and unscaled tweens apart, so each pass walks only its own (a pass over 10,000 objects is mostly cache misses).
    private readonly List<TweenCore> scaled = new(256);
    private readonly List<TweenCore> unscaled = new(64);
    private int leaving;

    /// <summary>Live tweens and sequences that run on their own (not counting those inside sequences).</summary>
    public int ActiveCount => CountActive(scaled) + CountActive(unscaled);

    private static int CountActive(List<TweenCore> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { Active: true, Parent: null, InPool: false }) n++;
        return n;
    }

    /// <summary>Room for <paramref name="count"/> scaled tweens running at once.</summary>
    internal void Reserve(int count) => scaled.EnsureCapacity(count);

    internal void Register(TweenCore core) => (core.Unscaled ? unscaled : scaled).Add(core);

    /// <summary>Moves a tween to the other clock's list (it is almost always the newest one there).</summary>
    internal void SetUnscaled(TweenCore core, bool value)
    {
        if (core.Unscaled == value) return;
        var from = core.Unscaled ? unscaled : scaled;
        for (int i = from.Count - 1; i >= 0; i--)
        {
            if (from[i] != core) continue;
            from.RemoveAt(i);
            break;
        }
        core.Unscaled = value;
        (value ? unscaled : scaled).Add(core);
    }

    /// <summary>A tween was killed or taken into a sequence: it must leave the list.</summary>
    internal void NoteKilled() => leaving++;

    protected internal override void Animate(float scaledDeltaTime, float unscaledDeltaTime)
    {
        // Counts taken first: tweens made during the phase (in callbacks) run from the next frame.
        int ns = scaled.Count, nu = unscaled.Count;
        bool stale = Run(scaled, ns, scaledDeltaTime);
        stale |= Run(unscaled, nu, unscaledDeltaTime);
        if (stale)
        {
            Compact(scaled);
            Compact(unscaled);
        }
    }

    /// <summary>
    /// One walk over the tweens: the live ones are updated and those that are over leave the list (and go back to their
    /// pools) in the same pass, so the list needs no second walk. Returns whether some tween ended that this pass had
    /// already gone by (or that was made during it): then a compaction after the phase takes it out.
    /// </summary>
    private bool Run(List<TweenCore> list, int n, float dt)
    {
        int w = 0, r = 0;
        bool stale = false;
        while (r < n)
        {
            try
            {
                for (; r < n; r++)
                {
                    var t = list[r];
                    if (t.Active && t.Parent is null)
                    {
                        int before = leaving;
                        var probe = AllocationRegions.Probe;
                        probe?.Enter(RegionKind.Tween, t);
                        t.Update(dt);
                        probe?.Exit();
                        bool live = t.Active && t.Parent is null;
                        if (leaving - before > (live ? 0 : 1)) stale = true; // it ended others too
                        if (live)
                        {
                            if (w != r) list[r] = Gone.Instance;
                            list[w++] = t;
                            continue;
                        }
                    }
                    list[r] = Gone.Instance;
                    Leave(t);
                }
            }
            catch (Exception ex)
            {
                // A throwing setter would throw every frame: report it once and drop the tween.
                Log.Exception(ex);
                var t = list[r];
                list[r] = Gone.Instance;
                t.Kill(fireOnKill: false);
                Leave(t);
                stale = true;
                r++;
            }
        }
        if (w < n) list.RemoveRange(w, n - w);
        return stale;
    }

    private static void Leave(TweenCore t)
    {
        if (!t.InPool && !t.Active && t.Parent is null) t.Recycle();
    }

    /// <summary>
    /// Fills the places the pass has left behind until it ends, so what a callback finds in the list meanwhile (kills,
    /// counts, finds) is every tween once: never a moved one twice, nor a pooled one that a new tween has taken again.
    /// </summary>
    private sealed class Gone : TweenCore
    {
        public static readonly Gone Instance = new() { InPool = true };
        protected override void Startup() { }
        internal override void ApplyLoop(int loop, float pos) { }
        protected override void ReturnToPool() { }
    }

    private static void Compact(List<TweenCore> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t.InPool) continue;
            if (!t.Active)
            {
                if (t.Parent is null) t.Recycle();
                continue;
            }
            if (t.Parent is not null) continue;
            list[w++] = t;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- queries (top-level tweens only: those inside a sequence belong to it) ----

    private static bool Matches<TKey>(TweenCore t, TKey key, bool byId, bool byTarget)
    {
        if (!t.Active || t.Parent is not null || t.InPool) return false;
        if (byId && Same(t.Id, key)) return true;
        if (byTarget && Same(t.Target, key)) return true;
        return false;
    }

    // A key of a class is compared by its own Equals: the default comparer of a class is made at its first use, and
    // every kind of owner that kills its tweens (a bomb part, a tutorial step) would make one in play.
    private static bool Same<TKey>(object? stored, TKey key)
    {
        if (typeof(TKey).IsValueType) return stored is TKey value && EqualityComparer<TKey>.Default.Equals(value, key);
        return stored is TKey && stored.Equals(key);
    }

    internal int Kill<TKey>(TKey key, bool complete, bool byId, bool byTarget)
        => Kill(scaled, key, complete, byId, byTarget) + Kill(unscaled, key, complete, byId, byTarget);

    private static int Kill<TKey>(List<TweenCore> list, TKey key, bool complete, bool byId, bool byTarget)
    {
        int count = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!Matches(t, key, byId, byTarget)) continue;
            t.Kill(complete, fireOnKill: true);
            count++;
        }
        return count;
    }

    internal int Complete<TKey>(TKey key, bool byId, bool byTarget)
        => Complete(scaled, key, byId, byTarget) + Complete(unscaled, key, byId, byTarget);

    private static int Complete<TKey>(List<TweenCore> list, TKey key, bool byId, bool byTarget)
    {
        int count = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (Matches(t, key, byId, byTarget) && t.CompleteNow()) count++;
        }
        return count;
    }

    internal int Find<TKey>(TKey key, bool byId, bool byTarget, List<Tween>? into, bool playingOnly)
        => Find(scaled, key, byId, byTarget, into, playingOnly) + Find(unscaled, key, byId, byTarget, into, playingOnly);

    private static int Find<TKey>(List<TweenCore> list, TKey key, bool byId, bool byTarget, List<Tween>? into, bool playingOnly)
    {
        int count = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!Matches(t, key, byId, byTarget)) continue;
            if (playingOnly && (!t.Playing || t.Complete)) continue;
            into?.Add(new Tween(t));
            count++;
        }
        return count;
    }

    internal int KillAll(bool complete) => KillAll(scaled, complete) + KillAll(unscaled, complete);

    private static int KillAll(List<TweenCore> list, bool complete)
    {
        int count = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!t.Active || t.Parent is not null || t.InPool) continue;
            t.Kill(complete, fireOnKill: true);
            count++;
        }
        return count;
    }

    protected internal override void Shutdown()
    {
        foreach (var list in new[] { scaled, unscaled })
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i].Active) list[i].Kill(fireOnKill: false);
            list.Clear();
        }
    }
}
