using System.Collections.Concurrent;

namespace Prismfall.Platform;

/// <summary>
/// The services' answers of one world, waiting for the main thread. Any thread may post; the frame delivers what was
/// posted before it began. A closed queue (its world ended) drops what still comes in, such as a late HTTP answer.
/// </summary>
public sealed class AnswerQueue
{
    private readonly ConcurrentQueue<Action> pending = new();
    private volatile bool closed;

    public bool IsClosed => closed;

    public int Count => pending.Count;

    public void Post(Action answer)
    {
        if (!closed) pending.Enqueue(answer);
    }

    /// <summary>Runs the answers posted so far; answers they post wait for the next delivery.</summary>
    public void Deliver()
    {
        int n = pending.Count;
        while (n-- > 0 && pending.TryDequeue(out var answer))
        {
            try { answer(); }
            catch (Exception ex) { Prismfall.Framework.CustomDebug.LogError("A service answer failed: " + ex); }
        }
    }

    public void Close()
    {
        closed = true;
        pending.Clear();
    }
}
