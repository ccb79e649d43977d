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
    private int made;

    public Subscriptions() : this(0) { }

    /// <summary>
    /// With room and kept entries for <paramref name="room"/> subscriptions, for an owner made ahead of its first
    /// life: its first subscriptions then allocate nothing of their own.
    /// </summary>
    public Subscriptions(int room)
    {
        undo = new List<Entry>(room);
        spare = new List<Entry>(room);
        for (int i = 0; i < room; i++) spare.Add(new Entry());
        made = room;
    }

    public int Count => undo.Count - clearFrom;

    public void Add(Action subscribe, Action unsubscribe)
    {
        subscribe();
        Keep(null, null, unsubscribe, Undoes.Action);
    }

    /// <summary>
    /// Subscribes through <paramref name="subscribe"/> to an event of <paramref name="source"/>; the undo leaves that
    /// source, whatever the owner points at by then. For owners that subscribe now and then (a screen, a tutorial
    /// step): the lambdas are made at each call, where <see cref="Listen{TSource, THandler}"/> makes nothing.
    /// </summary>
    public void Add<TSource>(TSource source, Action<TSource> subscribe, Action<TSource> unsubscribe)
    {
        subscribe(source);
        Keep(source, null, unsubscribe, Undoes.OfSource<TSource>.Run);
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
        Keep(source, handler, remove, Undoes.OfListen<TSource, THandler>.Run);
    }

    /// <summary><see cref="Listen{TSource, THandler}"/> for a static event.</summary>
    public void Listen<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove) where THandler : Delegate
    {
        add(handler);
        Keep(null, handler, remove, Undoes.OfStatic<THandler>.Run);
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
                try { entry.Run?.Invoke(entry); }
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

    private void Keep(object? source, Delegate? handler, Delegate undoer, Action<Entry> run)
    {
        Entry entry;
        if (spare.Count > 0)
        {
            entry = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            entry = new Entry();
            // Every entry made comes back to the spares at a clear: their room is taken now, with the entry (an
            // owner's first subscriptions come as it loads), not at its first clear in the middle of play.
            spare.EnsureCapacity(++made);
        }
        entry.Source = source;
        entry.Handler = handler;
        entry.Undo = undoer;
        entry.Run = run;
        undo.Add(entry);
    }

    // One kind of entry for every kind of subscription, so a kept one serves whatever the owner subscribes next; the
    // typed undo is a static call per kind, made once.
    private sealed class Entry
    {
        public object? Source;
        public Delegate? Handler;
        public Delegate? Undo;
        public Action<Entry>? Run;

        // Drops what it referred to, so a kept entry holds no source or handler alive.
        public void Forget()
        {
            Source = null;
            Handler = null;
            Undo = null;
            Run = null;
        }
    }

    private static class Undoes
    {
        public static readonly Action<Entry> Action = static e => ((Action)e.Undo!)();

        public static class OfSource<TSource>
        {
            public static readonly Action<Entry> Run = static e => ((Action<TSource>)e.Undo!)((TSource)e.Source!);
        }

        public static class OfListen<TSource, THandler> where THandler : Delegate
        {
            public static readonly Action<Entry> Run = static e => ((Action<TSource, THandler>)e.Undo!)((TSource)e.Source!, (THandler)e.Handler!);
        }

        public static class OfStatic<THandler> where THandler : Delegate
        {
            public static readonly Action<Entry> Run = static e => ((Action<THandler>)e.Undo!)((THandler)e.Handler!);
        }
    }
}
