namespace Prismfall.Engine;

/// <summary>
/// Runs the world's tweens in the Animate phase: every scaled tween in creation order, then every unscaled one.
/// Tweens made during the phase (in callbacks) run from the next frame; killed ones leave the list after the phase and
/// their objects go back to the pools. Updating allocates nothing.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenCore> tweens = new(256);
    private bool dirty;

    /// <summary>Live tweens and sequences that run on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i] is { Active: true, Parent: null, InPool: false }) n++;
            return n;
        }
    }

    internal void Register(TweenCore core) => tweens.Add(core);

    internal void NoteKilled() => dirty = true;

    protected internal override void Animate(float scaledDeltaTime, float unscaledDeltaTime)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Active && !t.Unscaled && t.Parent is null) Step(t, scaledDeltaTime);
        }
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.Active && t.Unscaled && t.Parent is null) Step(t, unscaledDeltaTime);
        }
        if (dirty) Compact();
    }

    private static void Step(TweenCore t, float dt)
    {
        try { t.Update(dt); }
        catch (Exception ex)
        {
            // A throwing setter would throw every frame: report it once and drop the tween.
            Log.Exception(ex);
            t.Kill(fireOnKill: false);
        }
    }

    private void Compact()
    {
        dirty = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.InPool) continue;
            if (!t.Active)
            {
                if (t.Parent is null) t.Recycle();
                continue;
            }
            if (t.Parent is not null) continue;
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    // ---- queries (top-level tweens only: those inside a sequence belong to it) ----

    private static bool Matches<TKey>(TweenCore t, TKey key, bool byId, bool byTarget)
    {
        if (!t.Active || t.Parent is not null || t.InPool) return false;
        if (byId && t.Id is TKey id && EqualityComparer<TKey>.Default.Equals(id, key)) return true;
        if (byTarget && t.Target is TKey target && EqualityComparer<TKey>.Default.Equals(target, key)) return true;
        return false;
    }

    internal int Kill<TKey>(TKey key, bool complete, bool byId, bool byTarget)
    {
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!Matches(t, key, byId, byTarget)) continue;
            t.Kill(complete, fireOnKill: true);
            count++;
        }
        return count;
    }

    internal int Complete<TKey>(TKey key, bool byId, bool byTarget)
    {
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (Matches(t, key, byId, byTarget) && t.CompleteNow()) count++;
        }
        return count;
    }

    internal int Find<TKey>(TKey key, bool byId, bool byTarget, List<Tween>? into, bool playingOnly)
    {
        int count = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!Matches(t, key, byId, byTarget)) continue;
            if (playingOnly && (!t.Playing || t.Complete)) continue;
            into?.Add(new Tween(t));
            count++;
        }
        return count;
    }

    internal int KillAll(bool complete)
    {
        int count = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.Active || t.Parent is not null || t.InPool) continue;
            t.Kill(complete, fireOnKill: true);
            count++;
        }
        return count;
    }

    protected internal override void Shutdown()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].Active) tweens[i].Kill(fireOnKill: false);
        tweens.Clear();
    }
}
