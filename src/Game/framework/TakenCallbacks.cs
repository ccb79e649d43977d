namespace Prismfall.Framework;

/// <summary>
/// Runs a list of one-shot callbacks: <see cref="Take"/> moves them to a kept list and empties the owner's, so a
/// callback may queue the next one safely; <see cref="Give"/> hands the kept list back once they have run. A take
/// inside a run under way (a callback completing the same owner again) makes a list of its own.
/// </summary>
public sealed class TakenCallbacks<T>
{
    private List<T>? spare;

    public TakenCallbacks(int room) => spare = new List<T>(room);

    public List<T> Take(List<T> callbacks)
    {
        var run = spare ?? new List<T>(callbacks.Count);
        spare = null;
        run.AddRange(callbacks);
        callbacks.Clear();
        return run;
    }

    public void Give(List<T> run)
    {
        run.Clear();
        spare = run;
    }
}
