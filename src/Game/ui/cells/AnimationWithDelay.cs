using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// A cell with its own come-in and come-out timing, authored inside its holder, and the callbacks waiting for the
/// cell's next completed show or hide. Without a cell every operation does nothing.
/// </summary>
[Serializable]
public sealed class AnimationWithDelay
{
    /// <summary>The cell; may be empty.</summary>
    public BaseGuiAnimatedCell? guiCellAnimator;
    /// <summary>Seconds before the show.</summary>
    public float comeInDelay;
    /// <summary>Seconds before the hide.</summary>
    public float comeOutDelay;
    /// <summary>Seconds the show lasts.</summary>
    public float comeInDuration;
    /// <summary>Seconds the hide lasts.</summary>
    public float comeOutDuration;

    [NonSerialized] private List<Action> onShowedAction = new();
    [NonSerialized] private List<Action> onHidedAction = new();
    [NonSerialized] private Action<bool>? handler;
    [NonSerialized] private TakenCallbacks<Action>? takenCallbacks;
    // Made at the first subscription: a copy made from a template does not run its field initialisers.
    [NonSerialized] private Subscriptions? subscriptions;

    public AnimationWithDelay() { }

    public AnimationWithDelay(BaseGuiAnimatedCell? cell, float comeInDelay, float comeInDuration, float comeOutDelay, float comeOutDuration)
    {
        guiCellAnimator = cell;
        this.comeInDelay = comeInDelay;
        this.comeInDuration = comeInDuration;
        this.comeOutDelay = comeOutDelay;
        this.comeOutDuration = comeOutDuration;
    }

    private List<Action> ShowedActions => onShowedAction ??= new();
    private List<Action> HidedActions => onHidedAction ??= new();

    /// <summary>Copies the timing into the cell, initialises it and follows its completions; the holder calls it once.</summary>
    public void Initialize()
    {
        if (guiCellAnimator is null) return;
        SetupAnimatedCellData();
        guiCellAnimator.Initialize();
        takenCallbacks ??= new TakenCallbacks<Action>(CallbacksRoom);
        (subscriptions ??= new Subscriptions()).Listen(guiCellAnimator, handler ??= GuiCellAnimator_OnTweenFinished,
            static (a, h) => a.OnTweenFinished += h, static (a, h) => a.OnTweenFinished -= h);
    }

    /// <summary>For a holder made ahead of its first show: what <see cref="Initialize"/> makes, made now (nothing is shown or recorded).</summary>
    public void PrepareAhead()
    {
        if (guiCellAnimator is null) return;
        subscriptions ??= new Subscriptions(1);
        handler ??= GuiCellAnimator_OnTweenFinished;
        _ = ShowedActions;
        _ = HidedActions;
        takenCallbacks ??= new TakenCallbacks<Action>(CallbacksRoom);
        guiCellAnimator.PrepareAhead();
    }

    public void Deinitialize()
    {
        subscriptions?.Clear();
    }

    public void SetupAnimatedCellData()
    {
        if (guiCellAnimator is null) return;
        guiCellAnimator.SetInDelay(comeInDelay);
        guiCellAnimator.SetOutDelay(comeOutDelay);
        guiCellAnimator.SetInDuration(comeInDuration);
        guiCellAnimator.SetOutDuration(comeOutDuration);
    }

    /// <summary>Queues the callback for the next completed show, then shows the cell with the timing it holds.</summary>
    public void Show(bool isImmediatelly, Action? callback = null)
    {
        if (guiCellAnimator is null) return;
        AddShowedCallback(callback);
        guiCellAnimator.Show(isImmediatelly);
    }

    /// <summary>Queues the callback for the next completed hide, then hides the cell.</summary>
    public void Hide(bool isImmediatelly, Action? callback = null)
    {
        if (guiCellAnimator is null) return;
        AddHiddenCallback(callback);
        guiCellAnimator.Hide(isImmediatelly);
    }

    public void AddShowedCallback(Action? callback)
    {
        if (callback is not null) ShowedActions.Add(callback);
    }

    public void AddHiddenCallback(Action? callback)
    {
        if (callback is not null) HidedActions.Add(callback);
    }

    /// <summary>
    /// Runs the callbacks of that direction queued so far. The list is taken and emptied first, so a callback that
    /// queues another waits for the next completion instead of being lost with the list.
    /// </summary>
    public void GuiCellAnimator_OnTweenFinished(bool isShowed)
    {
        var list = isShowed ? ShowedActions : HidedActions;
        if (list.Count == 0) return;
        var taken = takenCallbacks ??= new TakenCallbacks<Action>(CallbacksRoom);
        var callbacks = taken.Take(list);
        try { foreach (var callback in callbacks) callback(); }
        finally { taken.Give(callbacks); }
    }

    // A completion's callbacks are one or two: the kept list's first room.
    private const int CallbacksRoom = 4;
}
