/*
 * Runs the handlers held in an EventList, with one overload for each number of arguments from none
 * to three. An empty list returns at once; otherwise BeginRaise supplies the handlers, they run in
 * turn, and EndRaise closes the raise. That last call sits in a finally block, so the list is
 * released even when a handler throws; the exception then reaches the caller and later handlers do
 * not run.
 */
namespace Prismfall.Framework;

/// <summary>Raising an <see cref="EventList{T}"/> of actions (each handler a region of its own while a bench's ledger listens).</summary>
public static class EventListRaise
{
    public static void Raise(this EventList<Action> list)
    {
        if (list.Count == 0) return;
        var handlers = list.BeginRaise();
        // Read once, so one probe sees the whole raise even if a handler changes
        // AllocationRegions.Probe. When it is null, the Enter and Exit calls are skipped.
        var probe = AllocationRegions.Probe;
        try
        {
            foreach (var h in handlers)
            {
                probe?.Enter(RegionKind.Event, h);
                h();
                probe?.Exit();
            }
        }
        finally { list.EndRaise(); }
    }

    public static void Raise<T1>(this EventList<Action<T1>> list, T1 a)
    {
        if (list.Count == 0) return;
        var handlers = list.BeginRaise();
        var probe = AllocationRegions.Probe;
        try
        {
            foreach (var h in handlers)
            {
                probe?.Enter(RegionKind.Event, h);
                h(a);
                probe?.Exit();
            }
        }
        finally { list.EndRaise(); }
    }

    public static void Raise<T1, T2>(this EventList<Action<T1, T2>> list, T1 a, T2 b)
    {
        if (list.Count == 0) return;
        var handlers = list.BeginRaise();
        var probe = AllocationRegions.Probe;
        try
        {
            foreach (var h in handlers)
            {
                probe?.Enter(RegionKind.Event, h);
                h(a, b);
                probe?.Exit();
            }
        }
        finally { list.EndRaise(); }
    }

    public static void Raise<T1, T2, T3>(this EventList<Action<T1, T2, T3>> list, T1 a, T2 b, T3 c)
    {
        if (list.Count == 0) return;
        var handlers = list.BeginRaise();
        var probe = AllocationRegions.Probe;
        try
        {
            foreach (var h in handlers)
            {
                probe?.Enter(RegionKind.Event, h);
                h(a, b, c);
                probe?.Exit();
            }
        }
        finally { list.EndRaise(); }
    }
}
