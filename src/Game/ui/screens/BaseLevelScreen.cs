using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;

namespace Prismfall.UI.Screens;

/// <summary>
/// Base of every full screen (and of the header): shows and hides its content as groups of cells, times its shown
/// and hidden callbacks by authored durations, raises the static visibility events, listens to the header's three
/// buttons while it is shown, and takes its drawing order from the view stack.
/// </summary>
public class BaseLevelScreen : Behaviour, IView
{
    /// <summary>A cell that takes the shared settings of a role.</summary>
    [Serializable]
    public sealed class AnimatedCellSettings
    {
        public ScreenControlType type;
        public BaseGuiAnimatedCell? guiCellAnimator;
    }

    public ScreenType screenType;
    /// <summary>The hide's wait counts unscaled time (it ends while the game is paused); off: game time.</summary>
    public bool isDisableUnscaledDeltaTime;
    /// <summary>The content cells with their in and out delays and durations.</summary>
    public List<AnimationWithDelay> animationGroups = new();
    /// <summary>Cells whose timing and curve come from <see cref="cellSettings"/>.</summary>
    public List<AnimatedCellSettings> overrideSettingsAnimationGroups = new();
    public List<IphoneXCellInfo?> iphoneXCells = new();
    public GuiIphoneXTransformScaler?[] iphoneXTransformScalers = [];
    /// <summary>Seconds from the start of the show to the shown callback.</summary>
    public float enableScreenDuration;
    /// <summary>Seconds from the start of the hide to the hidden callback and switching off.</summary>
    public float disableScreenDuration = 1f;
    public Canvas? screenRootCanvas;
    /// <summary>Nested canvases whose order follows the screen's.</summary>
    public List<Canvas?> overrideLayerOrderCanvases = new();
    public AnimatedCellVisualSettings? cellSettings;

    private SchedulerTask? hideTask;
    private Action? pendingHide;
    private readonly ViewCanvasOrder canvasOrder = new();
    private float? showScreenDuration, hideScreenDuration;

    /// <summary>A screen starts showing (true) or starts hiding (false), and whether at once.</summary>
    public static event Action<BaseLevelScreen, bool, bool>? OnScreenStartChangeVisible;
    /// <summary>True as soon as a screen starts showing, false once it has finished hiding.</summary>
    public static event Action<BaseLevelScreen, bool, bool>? OnScreenVisibleChanged;

    public ScreenType ScreenType => screenType;
    public RootObject? Root { get; set; }
    public Canvas? MainCanvas { get; set; }

    #region View order

    public virtual ViewType Type => ViewType.Screen;
    public virtual int SortingOrder { get; set; }
    public virtual float ZPosition { get; set; }

    /// <summary>The screen's canvases take the order the view stack gives (its depth is not applied; see the popup's).</summary>
    public virtual void SetVisualOrderSettings()
    {
        canvasOrder.Apply(MainCanvas, SortingOrder);
    }

    /// <summary>Nothing calls it: the nested canvases go back to their authored orders.</summary>
    public virtual void ResetVisualOrderSettings() => canvasOrder.Reset();

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        if (CommonUtility.IsMonobrowDevice)
        {
            foreach (var cell in iphoneXCells) if (cell.IsAlive()) cell!.RecalculateValues();
            foreach (var scaler in iphoneXTransformScalers) if (scaler.IsAlive()) scaler!.RecalculateValues();
        }
        canvasOrder.Remember(overrideLayerOrderCanvases);
    }

    /// <summary>
    /// Switched off during a timed hide, the screen is hidden already: its hide completes now instead of never, so
    /// whoever waits for it (a scene transition, with touches off) goes on.
    /// </summary>
    protected override void OnDisable()
    {
        if (!IsDestroyed) FinishPendingHide();
    }

    public virtual void Initialize()
    {
        MainCanvas = screenRootCanvas;
        if (MainCanvas.IsAlive()) MainCanvas!.WorldCamera = CameraManager.InstanceIfExist?.WorldCamera;
    }

    public virtual void Deinitialize() { }

    #endregion

    #region Show and hide

    /// <summary>Shows the screen; <paramref name="shownCallback"/> comes <see cref="enableScreenDuration"/> later (at once when immediate).</summary>
    public virtual void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        FinishPendingHide();
        UpdateHeaderGems();
        CommonUtility.SetObjectActive(GameObject, true);
        Canvas.ForceUpdateCanvases();
        void Completion()
        {
            shownCallback?.Invoke(this);
            StartListenEvents();
        }
        PlayAnimatedElements(animationGroups, true, isImmediately);
        if (isImmediately) Completion();
        else Scheduler.Instance.CallMethodWithDelay(this, Completion, enableScreenDuration, true);
        OnScreenVisibleChanged?.Invoke(this, true, isImmediately);
        OnScreenStartChangeVisible?.Invoke(this, true, isImmediately);
    }

    /// <summary>Hides the screen; <paramref name="hiddenCallback"/> comes before the screen is switched off.</summary>
    public virtual void HideScreen(bool isImmediately, Action? hiddenCallback)
    {
        StopListenEvents();
        void Completion()
        {
            hiddenCallback?.Invoke();
            OnScreenVisibleChanged?.Invoke(this, false, isImmediately);
            UpdateHeaderGems();
        }
        PlayAnimatedElements(animationGroups, false, isImmediately);
        if (isImmediately)
        {
            Completion();
            CommonUtility.SetObjectActive(GameObject, false);
        }
        else
        {
            FinishPendingHide();
            pendingHide = Completion;
            hideTask = Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                hideTask = null;
                pendingHide = null;
                Completion();
                CommonUtility.SetObjectActive(GameObject, false);
            }, disableScreenDuration, isDisableUnscaledDeltaTime);
        }
        OnScreenStartChangeVisible?.Invoke(this, false, isImmediately);
    }

    /// <summary>
    /// Hands the screen over to another: it hides, its scene unloads, then <paramref name="sceneName"/> loads with
    /// <paramref name="data"/>; <paramref name="loaded"/> runs when the new screen has come in. Nothing happens after
    /// the hide when the screen's scene went meanwhile.
    /// </summary>
    protected void HandOverTo(string sceneName, SceneScreen.InData data, Action? loaded = null)
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        if (scenes is null) return;
        var own = GameObject.Scene;
        HideScreen(false, () =>
        {
            if (own is not { IsLoaded: true }) return;
            scenes.UnloadScene(new SelfAnimatibleOutTransition(own, _ =>
                scenes.LoadScene(new SelfAnimatibleInTransition(sceneName, data, _ => loaded?.Invoke()))));
        });
    }

    // A hide cut short (the screen switched off, or shown or hidden again first) still reports its end, so whoever
    // waits for it goes on; the cut hide no longer switches the screen off later.
    private void FinishPendingHide()
    {
        if (hideTask is null) return;
        Scheduler.InstanceIfExist?.UnscheduleTask(hideTask);
        hideTask = null;
        var completion = pendingHide;
        pendingHide = null;
        completion?.Invoke();
    }

    private static void UpdateHeaderGems()
        => CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(StatisticsManager.InstanceIfExist?.Gems ?? 0, 0f);

    /// <summary>Plays the active cells in or out with their entry's timing (or their role's shared timing).</summary>
    protected void PlayAnimatedElements(List<AnimationWithDelay> elements, bool isShowed, bool isImmediatelly)
    {
        foreach (var entry in elements)
        {
            var cell = entry?.guiCellAnimator;
            if (entry is null || cell.IsNull() || !cell!.GameObject.ActiveInHierarchy) continue;
            float delay = isShowed ? entry.comeInDelay : entry.comeOutDelay;
            float duration = isShowed ? entry.comeInDuration : entry.comeOutDuration;
            if (SharedSettingsOf(cell) is { } shared) duration = GuiCellAnimationUtill.ApplyOverride(shared, cell, isShowed);
            if (isShowed)
            {
                cell.SetInDelay(delay);
                cell.SetInDuration(duration);
                cell.Show(isImmediatelly);
            }
            else
            {
                cell.SetOutDelay(delay);
                cell.SetOutDuration(duration);
                cell.Hide(isImmediatelly);
            }
        }
    }

    private AnimationCellSettings<ScreenControlType>? SharedSettingsOf(BaseGuiAnimatedCell cell)
    {
        if (cellSettings is null) return null;
        foreach (var pair in overrideSettingsAnimationGroups)
            if (pair is not null && ReferenceEquals(pair.guiCellAnimator, cell)) return cellSettings.SettingsByType(pair.type);
        return null;
    }

    /// <summary>The longest in-delay + in-duration of the groups (at least 0).</summary>
    public float ShowScreenDuration => showScreenDuration ??= Longest(true);

    /// <summary>The longest out-delay + out-duration of the groups (at least 0).</summary>
    public float HideScreenDuration => hideScreenDuration ??= Longest(false);

    private float Longest(bool isShowed)
    {
        float longest = 0f;
        foreach (var entry in animationGroups)
            if (entry is not null)
                longest = MathF.Max(longest, isShowed ? entry.comeInDelay + entry.comeInDuration : entry.comeOutDelay + entry.comeOutDuration);
        return longest;
    }

    #endregion

    #region The header's buttons

    /// <summary>What the screen hears while it is shown: joined in <see cref="StartListenEvents"/>, undone in <see cref="StopListenEvents"/>.</summary>
    protected readonly Subscriptions listenedEvents = new();

    public virtual void StartListenEvents()
    {
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        if (header is null) return;
        listenedEvents.Add(header, s => s.OnGemsButtonClicked += UniversalScreen_OnGemsButtonClicked,
            s => s.OnGemsButtonClicked -= UniversalScreen_OnGemsButtonClicked);
        listenedEvents.Add(header, s => s.OnCircleButtonClicked += UniversalScreen_OnCircleButtonClicked,
            s => s.OnCircleButtonClicked -= UniversalScreen_OnCircleButtonClicked);
        listenedEvents.Add(header, s => s.OnCrossButtonClicked += UniversalScreen_OnCloseButtonClicked,
            s => s.OnCrossButtonClicked -= UniversalScreen_OnCloseButtonClicked);
    }

    public virtual void StopListenEvents() => listenedEvents.Clear();

    public virtual void UniversalScreen_OnGemsButtonClicked() { }
    public virtual void UniversalScreen_OnCircleButtonClicked() { }
    public virtual void UniversalScreen_OnCloseButtonClicked() { }

    #endregion
}
