using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Cells;

namespace Prismfall.UI.Popups;

/// <summary>
/// Base of every popup: shows and hides its content as cells with per-cell delays and durations, plays its appear
/// and disappear sounds, wires its close button, runs the callbacks openers register for the start and the end of
/// hiding, raises <see cref="OnShow"/> and <see cref="OnHide"/>, takes its drawing order from the view stack and
/// reports itself to analytics. Popups are opened through <see cref="GuiPopupManager"/>, which destroys them when hidden.
/// </summary>
public class GuiPopup : Behaviour, IView
{
    /// <summary>One content cell and its timing in the popup.</summary>
    [Serializable]
    public sealed class AnimatedCellInfo
    {
        public BaseGuiAnimatedCell? guiCellAnimator;
        /// <summary>Seconds before the cell's show.</summary>
        public float comeInDelay;
        /// <summary>Seconds before the cell's hide.</summary>
        public float comeOutDelay;
        /// <summary>The cell's show counts toward the popup's show time.</summary>
        public bool isConsiderComeIn = true;
        /// <summary>The cell's hide counts toward the popup's hide time.</summary>
        public bool isConsiderComeOut = true;
        public float comeInDuration;
        public float comeOutDuration;
    }

    /// <summary>A cell that takes the shared settings of a role.</summary>
    [Serializable]
    public sealed class AnimatedCellSettings
    {
        public PopupControlType type;
        public BaseGuiAnimatedCell? guiCellAnimator;
    }

    public PopupType popupType;
    public SoundsSettingsContainer.PopupAppearSoundType appearSoundType = SoundsSettingsContainer.PopupAppearSoundType.Simple;
    public SoundsSettingsContainer.PopupAppearSoundType disappearSoundType = SoundsSettingsContainer.PopupAppearSoundType.None;
    /// <summary>Closes the popup when pressed; may be none.</summary>
    public Button? closeButton;
    /// <summary>Nested canvases whose order follows the popup's.</summary>
    public List<Canvas?> overrideLayerOrderCanvases = new();
    /// <summary>Layout cells enlarged on a device with a notch.</summary>
    public List<IphoneXCellInfo?> iphoneXCells = new();
    /// <summary>The content cells in playing order.</summary>
    public List<AnimatedCellInfo> animationGroups = new();
    /// <summary>Cells whose timing and curve come from <see cref="cellSettings"/>.</summary>
    public List<AnimatedCellSettings> overrideSettingsAnimationGroups = new();
    public AnimatedCellVisualSettings? cellSettings;
    /// <summary>The popup's idle looping effect, kept above the popup as its order changes.</summary>
    public IdleEffectInfo popupEffectInfo = new();

    // Room for the few that openers and the screens under a popup register at its show.
    private readonly List<Action<GuiPopup>> onHideCallbacks = new(2);
    // Made with the copy, so a copy made ahead joins its events at its show without allocating.
    private readonly Action viewInfosChanged;
    private readonly EventHandler closePressed;
    private readonly List<Action<GuiPopup>> onStartHideCallbacks = new();
    private readonly ViewCanvasOrder canvasOrder = new();
    private RectTransform? rectTransform;
    private Canvas? mainPopupCanvas;

    /// <summary>Any popup starts showing.</summary>
    public static event Action<GuiPopup>? OnShow;
    /// <summary>Any popup has finished hiding.</summary>
    public static event Action<GuiPopup>? OnHide;

    public PopupType PopupType => popupType;
    public Button? CloseButton => closeButton;
    public RectTransform RectTransform => rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The popup's own canvas, sorted on its own; made when the template has none.</summary>
    public Canvas MainCanvas
    {
        get
        {
            if (mainPopupCanvas.IsAlive()) return mainPopupCanvas!;
            mainPopupCanvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
            mainPopupCanvas.OverrideSorting = true;
            return mainPopupCanvas;
        }
    }

    public GuiPopup()
    {
        viewInfosChanged = ViewInfosChanged;
        closePressed = CloseButton_OnClick;
    }

    #region View order

    public virtual ViewType Type => ViewType.Popup;
    public virtual int SortingOrder { get; set; }
    public virtual float ZPosition { get; set; }

    /// <summary>
    /// The popup's canvas and its nested canvases take the order the view stack gives. The depth it gives is kept
    /// but not applied: interface canvases sort by order, and moved to that depth a popup would leave the interface
    /// camera's view.
    /// </summary>
    public virtual void SetVisualOrderSettings()
    {
        canvasOrder.Apply(MainCanvas, SortingOrder);
    }

    /// <summary>Nothing calls it: the nested canvases go back to their authored orders.</summary>
    public virtual void ResetVisualOrderSettings() => canvasOrder.Reset();

    #endregion

    protected override void Awake()
    {
        if (CommonUtility.IsMonobrowDevice)
            foreach (var cell in iphoneXCells)
                if (cell.IsAlive()) cell!.RecalculateValues();
        canvasOrder.Remember(overrideLayerOrderCanvases);
    }

    #region Made ahead


    /// <summary>
    /// For a copy made ahead and kept off until it opens (<see cref="GuiPopupManager.MakeAhead"/>), called as it wakes:
    /// what its first show would make in that frame is made now. The canvases are laid out, its texts shaped and laid
    /// out in their boxes (<see cref="TextShaping"/>), its show's joins joined and left (<see cref="JoinShownEvents"/>)
    /// and its cells' records get their room.
    /// Nothing is shown, moved or recorded: the show does all of that as for a fresh copy, and a text whose words or
    /// box change by then is shaped again.
    /// </summary>
    public virtual void PrepareAhead()
    {
        Canvas.ForceUpdateCanvases();
        JoinShownEvents();
        shownEvents.Clear();
        // Its hide's end (the offer is answered in the middle of play).
        if (spareEnds.Count == 0) spareEnds.Push(new PlayEnd(this));
        foreach (var entry in animationGroups)
        {
            if (entry?.guiCellAnimator is not { } cell) continue;
            cell.PrepareAhead();
            // The first look-up by role makes the roles' comparer.
            _ = SharedSettingsOf(cell);
        }
        TextShaping.ShapeAhead(GameObject);
    }

    #endregion

    #region Show and hide

    public void Show() => Show(null, false, 0f);

    /// <summary>What the popup hears while it is shown: joined in <see cref="Show"/>, undone in <see cref="Hide"/>.</summary>
    protected readonly Subscriptions shownEvents = new(ShownEventsRoom);

    // The base popup's two and a kind's own few.
    private const int ShownEventsRoom = 6;

    public void Hide() => Hide(null, false, 0f);

    /// <summary>Shows the popup; <paramref name="onFinished"/> is called once its show time has passed.</summary>
    public virtual void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        popupEffectInfo?.CreateAndPlayEffect(SortingOrder);
        shownEvents.Clear();
        JoinViewInfos();
        PlaySound(appearSoundType);
        JoinCloseButton();
        CommonUtility.SetObjectActive(GameObject, true);
        PlayAnimatedElements(animationGroups, true, isImmediately, delay, onFinished);
        OnShow?.Invoke(this);
        SendPopupEvent("popup_show", null, null);
    }

    /// <summary>Hides the popup; <paramref name="onFinished"/> is called after the hide callbacks and <see cref="OnHide"/>.</summary>
    public virtual void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        shownEvents.Clear();
        PlaySound(disappearSoundType);
        RunOnce(onStartHideCallbacks);
        PlayAnimatedElements(animationGroups, false, isImmediately, delay, TakeEnd(onFinished, hideEnd: true));
        SendSkipPopupEvent();
    }

    private void ViewInfosChanged() => popupEffectInfo?.UpdateSortingOrder(SortingOrder);

    private void JoinViewInfos()
        => shownEvents.Listen(viewInfosChanged, static h => ViewManager.OnViewInfosChanged += h, static h => ViewManager.OnViewInfosChanged -= h);

    private void JoinCloseButton()
    {
        if (closeButton.IsAlive())
            shownEvents.Listen(closeButton!, closePressed, static (b, h) => b.OnPressed += h, static (b, h) => b.OnPressed -= h);
    }

    /// <summary>
    /// The show's joins, joined and left at once: each join's lambdas are made the first time its line runs, so a
    /// copy made ahead runs them once here and its show makes none. A kind with joins of its own adds them.
    /// </summary>
    protected virtual void JoinShownEvents()
    {
        JoinViewInfos();
        JoinCloseButton();
    }

    protected override void OnDestroy() => shownEvents.Clear();

    private void HideCompleted(Action<GuiPopup>? onFinished)
    {
        RunOnce(onHideCallbacks);
        if (!IsDestroyed) CommonUtility.SetObjectActive(GameObject, false);
        OnHide?.Invoke(this);
        HideFinishing();
        onFinished?.Invoke(this);
        popupEffectInfo?.StopEffect();
    }

    /// <summary>A kind's own end of every hide, once its cells are out, just before the hide's callback.</summary>
    protected virtual void HideFinishing() { }

    // The end of a play in or out, kept for the popup's next: the offer is answered in the middle of play. A play
    // started while an earlier one is under way takes another (the earlier one's end fires first, as it always did).
    private sealed class PlayEnd
    {
        private readonly GuiPopup owner;
        public Action<GuiPopup>? Callback;
        public bool IsHideEnd;
        public readonly Action Completed;

        public PlayEnd(GuiPopup owner)
        {
            this.owner = owner;
            Completed = Complete;
        }

        // Back to the spares before the callback runs: a callback may start the next play.
        private void Complete()
        {
            var callback = Callback;
            bool hidden = IsHideEnd;
            Callback = null;
            owner.spareEnds.Push(this);
            if (hidden) owner.HideCompleted(callback);
            else callback?.Invoke(owner);
        }
    }

    private readonly Stack<PlayEnd> spareEnds = new(2);

    // A hide's end runs its completion whatever the callback; a show's end is only there for a callback.
    private PlayEnd? TakeEnd(Action<GuiPopup>? callback, bool hideEnd)
    {
        if (callback is null && !hideEnd) return null;
        var end = spareEnds.Count > 0 ? spareEnds.Pop() : new PlayEnd(this);
        end.Callback = callback;
        end.IsHideEnd = hideEnd;
        return end;
    }

    // One-shot lists: taken and emptied before they run, so a callback may register the next one safely.
    private void RunOnce(List<Action<GuiPopup>> callbacks)
    {
        if (callbacks.Count == 0) return;
        var run = takenCallbacks.Take(callbacks);
        try { foreach (var callback in run) callback(this); }
        finally { takenCallbacks.Give(run); }
    }

    private readonly TakenCallbacks<Action<GuiPopup>> takenCallbacks = new(2);

    public virtual void CloseButton_OnClick(object? sender, EventArgs args) => Hide();

    public void AddOnHideCallback(Action<GuiPopup>? callback) { if (callback is not null) onHideCallbacks.Add(callback); }
    public void RemoveOnHideCallback(Action<GuiPopup>? callback) { if (callback is not null) onHideCallbacks.Remove(callback); }
    public void AddOnStartHideCallback(Action<GuiPopup>? callback) { if (callback is not null) onStartHideCallbacks.Add(callback); }
    public void RemoveOnStartHideCallback(Action<GuiPopup>? callback) { if (callback is not null) onStartHideCallbacks.Remove(callback); }

    /// <summary>
    /// Plays the active cells in or out, each with its delay plus <paramref name="delay"/>, and calls back once the
    /// longest counted cell is done (also for an immediate play, which snaps the cells but keeps the timing).
    /// A pending callback of an earlier play fires first.
    /// </summary>
    protected void PlayAnimatedElements(List<AnimatedCellInfo> elements, bool isShowed, bool isImmediatelly, float delay, Action<GuiPopup>? callback)
        => PlayAnimatedElements(elements, isShowed, isImmediatelly, delay, TakeEnd(callback, hideEnd: false));

    private void PlayAnimatedElements(List<AnimatedCellInfo> elements, bool isShowed, bool isImmediatelly, float delay, PlayEnd? end)
    {
        Tweens.Kill(this, complete: true);
        float total = 0f;
        foreach (var entry in elements)
        {
            var cell = entry?.guiCellAnimator;
            if (entry is null || cell.IsNull() || !cell!.GameObject.ActiveInHierarchy) continue;
            float entryDelay = (isShowed ? entry.comeInDelay : entry.comeOutDelay) + delay;
            float duration = isShowed ? entry.comeInDuration : entry.comeOutDuration;
            if (SharedSettingsOf(cell) is { } shared) duration = GuiCellAnimationUtill.ApplyOverride(shared, cell, isShowed);
            if (isShowed)
            {
                cell.SetInDelay(entryDelay);
                cell.SetInDuration(duration);
                cell.Show(isImmediatelly);
            }
            else
            {
                cell.SetOutDelay(entryDelay);
                cell.SetOutDuration(duration);
                cell.Hide(isImmediatelly);
            }
            if (isShowed ? entry.isConsiderComeIn : entry.isConsiderComeOut) total = MathF.Max(total, entryDelay + duration);
        }
        if (end is not null)
            Tweens.Sequence().AppendInterval(total).SetId(this).SetUpdate(TweenTime.Unscaled).OnComplete(end.Completed);
    }

    private AnimationCellSettings<PopupControlType>? SharedSettingsOf(BaseGuiAnimatedCell cell)
    {
        if (cellSettings is null) return null;
        foreach (var pair in overrideSettingsAnimationGroups)
            if (pair is not null && ReferenceEquals(pair.guiCellAnimator, cell)) return cellSettings.SettingsByType(pair.type);
        return null;
    }

    private static void PlaySound(SoundsSettingsContainer.PopupAppearSoundType type)
    {
        var key = SoundsSettingsContainer.Instance?.AppearPopupSoundByType(type);
        if (!string.IsNullOrEmpty(key)) SoundManager.Instance.PlaySound(key, false, false);
    }

    #endregion

    #region Analytics

    /// <summary>The name analytics gives the popup: its kind's.</summary>
    public virtual string PopupTypeForAnalytics => popupType.ToString();

    /// <summary>Reports that the player took the popup's offer ("popup_done").</summary>
    public void SendPopupActionAnalytic(PopupType type, string contentType) => SendPopupActionAnalytic(type.ToString(), contentType);

    public void SendPopupActionAnalytic(string popupTypeName, string contentType) => SendPopupEvent("popup_done", popupTypeName, contentType);

    /// <summary>Reports that the player passed the popup by ("popup_skip"); every hide sends it too.</summary>
    public void SendSkipPopupEvent() => SendPopupEvent("popup_skip", null, null);

    private void SendPopupEvent(string eventName, string? popupTypeName, string? contentType)
    {
        var stats = StatisticsManager.InstanceIfExist;
        if (stats is null) return;
        var levelName = ProgressManager.InstanceIfExist?.LastPlayedLevelName ?? string.Empty;
        // Filled anew in the same order for each event: the receivers read it during the call.
        var parameters = eventParameters;
        parameters.Clear();
        parameters["level_name"] = levelName;
        if (contentType is null)
        {
            parameters["session_number"] = stats.SessionsCountParameter;
            parameters["match_number"] = stats.MatchesCountParameter;
            parameters["popup_type"] = PopupTypeForAnalytics;
        }
        else
        {
            parameters["match_number"] = stats.MatchesCountParameter;
            parameters["session_number"] = stats.SessionsCountParameter;
            parameters["popup_type"] = popupTypeName ?? PopupTypeForAnalytics;
            parameters["content_type"] = contentType;
        }
        stats.SendGameEvent(eventName, parameters);
        parameters.Clear();
    }

    // One table for every popup event (main thread): an offer opens in the middle of play.
    private static readonly Dictionary<string, object> eventParameters = new(5);

    #endregion
}
