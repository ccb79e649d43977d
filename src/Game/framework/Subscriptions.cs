namespace Prismfall.Framework;

/// <summary>
/// What an owner has subscribed, kept so that one call undoes all of it: each entry subscribes at once and keeps
/// its own undo. An owner that subscribes in its start and calls <see cref="Clear"/> in its end cannot forget one.
/// </summary>
public sealed class Subscriptions
{
    private readonly List<Action> undo = new();

    public int Count => undo.Count;

    public void Add(Action subscribe, Action unsubscribe)
    {
        subscribe();
        undo.Add(unsubscribe);
    }

    /// <summary>Undoes every subscription, the latest first; an undo that subscribes again is not undone here.</summary>
    public void Clear()
    {
        if (undo.Count == 0) return;
        var pending = undo.ToArray();
        undo.Clear();
        for (int i = pending.Length - 1; i >= 0; i--) pending[i]();
    }
}
