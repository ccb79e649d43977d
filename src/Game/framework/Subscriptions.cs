namespace Prismfall.Framework;

/// <summary>
/// What an owner has subscribed, kept so that one call undoes all of it: each entry subscribes at once and keeps
/// its own undo. An owner that subscribes in its start and calls <see cref="Clear"/> in its end cannot forget one.
/// Undone entries are kept for the owner's next subscriptions, so an owner that subscribes the same way in every life
/// (a pooled bomb's components) allocates nothing after its first.
/// </summary>
public sealed class Subscriptions
{
    private readonly List<Entry> undo;
    // Where the clear under way began: an undo that subscribes appends past it, and a clear it makes undoes only those.
    private int clearFrom;
    private readonly List<Entry> spare;

    public Subscriptions() : this(0) { }

    /// <summary>With room for <paramref name="room"/> subscriptions, for an owner made ahead of its first life.</summary>
    public Subscriptions(int room)
    {
        undo = new List<Entry>(room);
        spare = new List<Entry>(room);
    }

    public int Count => undo.Count - clearFrom;

    public void Add(Action subscribe, Action unsubscribe)
    {
        subscribe();
        var entry = Take<ActionEntry>();
        entry.Unsubscribe = unsubscribe;
        undo.Add(entry);
    }

    /// <summary>
    /// Subscribes through <paramref name="subscribe"/> to an event of <paramref name="source"/>; the undo leaves that
    /// source, whatever the owner points at by then. For owners that subscribe now and then (a screen, a tutorial
    /// step): the lambdas are made at each call, where <see cref="Listen{TSource, THandler}"/> makes nothing.
    /// </summary>
    public void Add<TSource>(TSource source, Action<TSource> subscribe, Action<TSource> unsubscribe)
    {
        subscribe(source);
        var entry = Take<SourceActionEntry<TSource>>();
        entry.Source = source;
        entry.Unsubscribe = unsubscribe;
        undo.Add(entry);
    }

    /// <summary>
    /// Subscribes <paramref name="handler"/> to an event of <paramref name="source"/>. With static lambdas for
    /// <paramref name="add"/> and <paramref name="remove"/> and a handler made once, nothing is allocated; the undo
    /// leaves the source it joined, whatever the owner points at by then.
    /// </summary>
    public void Listen<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> add, Action<TSource, THandler> remove)
        where THandler : Delegate
    {
        add(source, handler);
        var entry = Take<SourceEntry<TSource, THandler>>();
        entry.Source = source;
        entry.Handler = handler;
        entry.Remove = remove;
        undo.Add(entry);
    }

    /// <summary><see cref="Listen{TSource, THandler}"/> for a static event.</summary>
    public void Listen<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove) where THandler : Delegate
    {
        add(handler);
        var entry = Take<StaticEntry<THandler>>();
        entry.Handler = handler;
        entry.Remove = remove;
        undo.Add(entry);
    }

    /// <summary>Undoes every subscription, the latest first; an undo that subscribes again is not undone here.</summary>
    public void Clear()
    {
        int from = clearFrom;
        int end = undo.Count;
        if (end <= from) return;
        // Undone in place, so the list keeps its room for the owner's next life (a pooled bomb's components).
        clearFrom = end;
        try
        {
            for (int i = end - 1; i >= from; i--)
            {
                var entry = undo[i];
                try { entry.Undo(); }
                finally
                {
                    entry.Forget();
                    spare.Add(entry);
                }
            }
        }
        finally
        {
            undo.RemoveRange(from, end - from);
            clearFrom = from;
        }
    }

    private T Take<T>() where T : Entry, new()
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            if (spare[i] is not T found) continue;
            spare.RemoveAt(i);
            return found;
        }
        return new T();
    }

    private abstract class Entry
    {
        public abstract void Undo();

        // Drops what it referred to, so a kept entry holds no source or handler alive.
        public abstract void Forget();
    }

    private sealed class ActionEntry : Entry
    {
        public Action? Unsubscribe;
        public override void Undo() => Unsubscribe?.Invoke();
        public override void Forget() => Unsubscribe = null;
    }

    private sealed class SourceActionEntry<TSource> : Entry
    {
        public TSource? Source;
        public Action<TSource>? Unsubscribe;
        public override void Undo() => Unsubscribe?.Invoke(Source!);

        public override void Forget()
        {
            Source = default;
            Unsubscribe = null;
        }
    }

    private sealed class SourceEntry<TSource, THandler> : Entry where THandler : Delegate
    {
        public TSource? Source;
        public THandler? Handler;
        public Action<TSource, THandler>? Remove;
        public override void Undo() => Remove?.Invoke(Source!, Handler!);

        public override void Forget()
        {
            Source = default;
            Handler = null;
            Remove = null;
        }
    }

    private sealed class StaticEntry<THandler> : Entry where THandler : Delegate
    {
        public THandler? Handler;
        public Action<THandler>? Remove;
        public override void Undo() => Remove?.Invoke(Handler!);

        public override void Forget()
        {
            Handler = null;
            Remove = null;
        }
    }
}
