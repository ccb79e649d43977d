namespace Prismfall.Framework;

/// <summary>
/// What an owner has subscribed, kept so that one call undoes all of it: each entry subscribes at once and keeps
/// its own undo. An owner that subscribes in its start and calls <see cref="Clear"/> in its end cannot forget one.
/// </summary>
public sealed class Subscriptions
{
    private List<Action> undo = new();
    // The list being undone: swapped with the live one, so that clearing (a pooled owner's every life) allocates nothing.
    private List<Action> undoing = new();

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
        var pending = undo;
        // An undo that clears again (re-entrantly) finds the spare in use: it gets a list of its own.
        undo = undoing.Count == 0 ? undoing : new List<Action>();
        undoing = pending;
        try
        {
            for (int i = pending.Count - 1; i >= 0; i--) pending[i]();
        }
        finally
        {
            pending.Clear();
        }
    }
}
