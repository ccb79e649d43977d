namespace Prismfall.Framework;

/// <summary>
/// The subscribers of a busy static event, in an array that subscribing and leaving edit in place. A multicast
/// delegate copies its whole list on every change; for the events that every bomb component joins and leaves in each
/// life of its (pooled) bomb, that copying was most of what a frame allocated. It behaves as a multicast does: handlers
/// run in subscription order, a leave removes the last equal subscription, and a raise runs the subscribers there were
/// when it began (a leave during a raise moves the list to another array first; a join only appends past what the raise
/// reads). Every list loses its subscribers when a world ends, as the game's field-like static events do.
/// </summary>
public sealed class EventList<T> where T : Delegate
{
    private T[] items = Array.Empty<T>();
    private int count;
    private int raising;
    // The array the outermost raise under way reads, whether a raise inside it reads the one a leave moved the list to,
    // and an array no raise reads any more: a handler that leaves while it is raised (the catapult's shot, a bomb
    // leaving as it stops) moves the list between two arrays instead of copying it each time.
    private T[]? outerRead;
    private bool innerReadsMoved;
    private T[]? spare;
    // Joins promised by owners made ahead of their lives (parked bomb copies), counted by EventListRoom.
    private int promised;

    public EventList() => StaticEvents.Track(Clear);

    /// <summary>An object's own event (<paramref name="endsWithWorld"/> false): its subscribers leave with the object.</summary>
    public EventList(bool endsWithWorld)
    {
        if (endsWithWorld) StaticEvents.Track(Clear);
    }

    public int Count => count;

    /// <summary>Subscribers that are methods of <paramref name="target"/>.</summary>
    internal int CountOf(object target)
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (ReferenceEquals(items[i].Target, target)) n++;
        return n;
    }

    /// <summary>Room for <paramref name="room"/> subscribers, for an owner made ahead of its first joins.</summary>
    /// <param name="leavesWhileRaised">A subscriber leaves as it is raised: the second array a leave moves to, too.</param>
    public void MakeRoom(int room, bool leavesWhileRaised = false)
    {
        if (items.Length < room) Array.Resize(ref items, room);
        if (leavesWhileRaised && (spare is null || spare.Length < items.Length)) spare = new T[items.Length];
    }

    public void Add(T? handler)
    {
        if (handler is null) return;
        if (EventListRoom.Counting)
        {
            Promise();
            return;
        }
        if (count == items.Length) Array.Resize(ref items, Math.Max(8, count * 2));
        items[count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler is null || EventListRoom.Counting) return;
        for (int i = count - 1; i >= 0; i--)
        {
            if (!items[i].Equals(handler)) continue;
            // A raise under way keeps reading the array it began with.
            if (raising > 0 && (items == outerRead || innerReadsMoved)) MoveForRaise();
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null!;
            return;
        }
    }

    public void Clear()
    {
        promised = 0;
        if (raising > 0) items = Array.Empty<T>();
        else Array.Clear(items, 0, count);
        count = 0;
    }

    // Room for everyone here now and every join promised, with the second array a leave while raised moves to: the
    // owners made ahead leave as they go off, in the middle of a raise.
    private void Promise()
    {
        int room = count + ++promised;
        if (room > items.Length) MakeRoom(Math.Max(room, Math.Max(8, items.Length * 2)));
        MakeRoom(items.Length, leavesWhileRaised: true);
    }

    /// <summary>The subscribers as they are now, for one raise; <see cref="EndRaise"/> in a finally after it.</summary>
    public ReadOnlySpan<T> BeginRaise()
    {
        if (raising++ == 0) outerRead = items;
        else if (items != outerRead) innerReadsMoved = true;
        return new ReadOnlySpan<T>(items, 0, count);
    }

    public void EndRaise()
    {
        if (--raising > 0) return;
        // The array the raise read is nobody's now: emptied, it takes the next move.
        if (outerRead is { } read && read != items && read.Length > 0 && (spare is null || read.Length > spare.Length))
        {
            Array.Clear(read);
            spare = read;
        }
        outerRead = null;
        innerReadsMoved = false;
    }

    private void MoveForRaise()
    {
        T[] to;
        if (spare is not null && spare.Length >= count)
        {
            to = spare;
            spare = null;
        }
        else to = new T[items.Length];
        Array.Copy(items, to, count);
        items = to;
    }
}


/// <summary>
/// Room in the event lists an owner made ahead will join in its lives (a parked bomb copy's parts): the owner's own
/// join and leave run with every <see cref="EventList{T}"/> counting a promised subscriber instead of adding one, so
/// a new peak of such owners in play finds its room made. An event kept as a plain multicast is joined and left again.
/// </summary>
public static class EventListRoom
{
    [ThreadStatic] internal static bool Counting;

    public static void MakeFor<THandler>(THandler handler, Action<THandler> join, Action<THandler> leave) where THandler : Delegate
    {
        Counting = true;
        try
        {
            join(handler);
            leave(handler);
        }
        finally { Counting = false; }
    }

    /// <summary><see cref="MakeFor{THandler}"/> for an event of <paramref name="source"/>.</summary>
    public static void MakeFor<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> join, Action<TSource, THandler> leave)
        where THandler : Delegate
    {
        Counting = true;
        try
        {
            join(source, handler);
            leave(source, handler);
        }
        finally { Counting = false; }
    }
}
