using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Cells;

namespace Prismfall.UI.Screens;

/// <summary>
/// The screen over a level being played: the next bomb's icon, the bombs-left counter, the picture's progress bar and,
/// through the header, the pause and gems buttons. It redraws the HUD whenever the level's bombs change, animates the
/// icons at each shot, and at the level's end animates itself out and hands over to the screen that follows.
/// </summary>
public class GameScreen : BaseLevelScreen
{
    /// <summary>The next-bomb icon of one bomb type.</summary>
    [Serializable]
    public sealed class ButtonObject
    {
        public BombType type;
        public GameObject? _object;
        /// <summary>The icon stands for the next bomb now.</summary>
        public bool isShowing;

        // The icon's return after a shot, along the screen's curve: made once, every shot plays it.
        [NonSerialized] private Action<float>? scaleBack;
        [NonSerialized] private AnimationCurve? backCurve;

        internal Action<float> ScaleBack(AnimationCurve? curve)
        {
            backCurve = curve;
            return scaleBack ??= v =>
            {
                if (_object.IsAlive()) _object!.Transform.LocalScale = Vector3.One * (backCurve?.Evaluate(v) ?? v);
            };
        }
    }

    private static bool shouldShow = true;

    public Image? blackoutImage;
    /// <summary>Where bombs bought before the level start their flight; may be empty.</summary>
    public Transform? bombBeforeMatchStartTransform;
    public AlphaAnimation counterHideAnimation = new() { beginValue = 1f, endValue = 0f, duration = 0.25f };
    public AlphaAnimation counterShowAnimation = new() { beginValue = 0f, endValue = 1f, duration = 0.25f };
    /// <summary>The bomb tray, shown while the level's list holds more than one entry; may be empty.</summary>
    public BaseGuiAnimatedCell? bombTrayCell;
    /// <summary>The bombs-left counter; may be empty.</summary>
    public Text? bombCounterText;
    public AnimationCurve? scaleCounterCurve;
    public AnimationCurve? scaleCounterBombCurve;
    public AnimationCurve? scaleOutCounterBombCurve;
    public float scaleCounterDuration = 0.3f;
    public float scaleOutBombDuration = 0.15f;
    public float scaleCounterBombDuration = 0.3f;
    public ButtonObject[]? buttonObjects;
    /// <summary>Pause before the hand-over after a won level.</summary>
    public float showWinResultDelay = 0.4f;
    /// <summary>Game seconds from a won level's end to the screen's way out.</summary>
    public float changeUiDelay = 0.6f;
    /// <summary>Game seconds from a lost level's end to the screen's way out.</summary>
    public float changeLoseUiDelay = 0.8f;
    public Graphic?[] graphicsToAffectWithColorData = [];
    public GuiTextColorData? colorsData;
    /// <summary>HUD parts whose images and texts follow <see cref="ShouldShow"/>.</summary>
    public GameObject?[] objectsToHide = [];
    /// <summary>The progress bar's fill (its right anchor follows the destroyed share); may be empty.</summary>
    public RectTransform? progressFill;
    public Text? progressText;
    /// <summary>Where the bombs flying to the HUD end; may be empty (they then end at the catapult).</summary>
    public GuiBombsInWorldPostionController? changeButtonsPositionController;
    /// <summary>The way to the bombs on sale in this level.</summary>
    public BuyBombsTray buyBombsTray = new();
    /// <summary>The praise banners over the picture; may be empty.</summary>
    public ShowAnnouncerComponent? praise;

    private bool isBackButtonEnabled = true;
    // Held weakly: a level object taken away (the developer's level jump) must not be kept alive by the screen.
    private readonly WeakReference<Level?> actualLevel = new(null);
    private readonly WeakReference<Catapult?> listenedCatapult = new(null);
    private readonly Subscriptions catapultSubscription = new();
    private readonly Subscriptions enabledSubscriptions = new();
    private Action? leaveCatapult;
    private bool isListening;
    private float progress;

    /// <summary>HUD visibility (the developer menu sets it); setting it raises <see cref="OnShouldRefresh"/>.</summary>
    public static bool ShouldShow
    {
        get => shouldShow;
        set
        {
            shouldShow = value;
            OnShouldRefresh?.Invoke(value);
        }
    }

    public static event Action<bool>? OnShouldRefresh;
    /// <summary>The circle button opened the pause screen.</summary>
    private static readonly EventList<Action> pausePressHandlers = new();

    public static event Action? OnPausePress { add => pausePressHandlers.Add(value); remove => pausePressHandlers.Remove(value); }

    /// <summary>Read by the gem challenge's flow and set by the developer menu; the screen does not read it.</summary>
    public static bool IsBonusBombsEnabled = true;

    public bool IsBackButtonEnabled => isBackButtonEnabled;
    public float Progress => progress;
    public GuiBombsInWorldPostionController? ChangeBombButtonsOnGameSpaceController => changeButtonsPositionController;

    /// <summary>The screen point of the pre-level anchor; zero without one.</summary>
    public Vector3 BombBeforeLevelPositionOnScreen
    {
        get
        {
            var camera = CameraManager.InstanceIfExist?.WorldCamera;
            if (bombBeforeMatchStartTransform.IsNull() || camera.IsNull()) return Vector3.Zero;
            return camera!.WorldToScreenPoint(bombBeforeMatchStartTransform!.Position);
        }
    }

    #region Lifecycle

    protected override void OnEnable()
    {
        enabledSubscriptions.Add(() => Level.OnBombsInfoChanged += Level_OnBombsInfoChanged,
            () => Level.OnBombsInfoChanged -= Level_OnBombsInfoChanged);
        // Heard from the start: the level begins while the screen is still coming in.
        enabledSubscriptions.Add(() => Level.OnLevelStarted += AllowBuyBombsTray, () => Level.OnLevelStarted -= AllowBuyBombsTray);
    }

    protected override void OnDisable()
    {
        enabledSubscriptions.Clear();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        StopListenEvents();
        base.OnDestroy();
    }

    #endregion

    #region Show and hide

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        // The circle button paused the game; coming back to this screen gives it back.
        GameManager.InstanceIfExist?.PauseGame(false, this);
        if (!ShouldShow) ApplyShouldShow(false);
        var color = colorsData?.GetColor(LevelsManager.InstanceIfExist?.CurrentLevelBackgroundType ?? BackgroundType.None);
        if (color is { } c)
            foreach (var graphic in graphicsToAffectWithColorData)
                if (graphic.IsAlive()) graphic!.Color = c;
        SetHeaderCircleIcon(UiArt.Pause);
        // No game camera is kept: it belongs to the level object, which a screen must not keep alive; the cells ask the
        // active level for it at each flight.
        if (changeButtonsPositionController.IsAlive())
            changeButtonsPositionController!.Initialize(null, GameObject.GetComponentInParent<Canvas>()?.RootCanvas.ActiveCamera);
        // The level starts once this screen stands and only then hands over its bombs: until that first count the tray
        // would read "× 0", so it stays away and comes in with it. Before the groups play in, so the tray's fade
        // records the authored look.
        if (bombTrayCell.IsAlive() && LevelsManager.InstanceIfExist?.ActiveLevel is not { IsLevelActive: true, IsLevelEnded: false })
        {
            bombTrayCell!.Hide(true);
            CommonUtility.SetObjectActive(bombTrayCell.GameObject, false);
        }
        base.ShowScreen(isImmediately, shownCallback);
        var offer = ProposalManager.InstanceIfExist?.BombBeforeLevelController;
        buyBombsTray.isAvailable = offer?.CanShow ?? false;
        if (buyBombsTray.isAvailable) buyBombsTray.Show(isImmediately);
        else buyBombsTray.Hide(true);
        // A level already under way (this screen came back over it) may open the offer at once.
        if (buyBombsTray.isAvailable && LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true, IsLevelEnded: false })
            buyBombsTray.AllowOpenPopupOnClick();
    }

    /// <summary>The header's circle is the pause button over a level and the settings button elsewhere.</summary>
    public static void SetHeaderCircleIcon(Sprite sprite)
    {
        var button = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.settingsElementData.button;
        if (button.IsNull()) return;
        var icon = button!.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (icon.IsAlive()) icon!.Sprite = sprite;
    }

    public override void StartListenEvents()
    {
        base.StartListenEvents();
        if (isListening) return;
        isListening = true;
        ListenCatapult(LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult);
        listenedEvents.Add(() => Level.OnLevelStarted += Level_OnLevelStarted,
            () => Level.OnLevelStarted -= Level_OnLevelStarted);
        listenedEvents.Add(() => Level.OnLevelEnd += Level_OnLevelEnd, () => Level.OnLevelEnd -= Level_OnLevelEnd);
        listenedEvents.Add(() => LevelMeshHandler.OnLevelEnd += LevelMeshHandler_OnLevelEnd,
            () => LevelMeshHandler.OnLevelEnd -= LevelMeshHandler_OnLevelEnd);
        listenedEvents.Add(() => LevelMeshHandler.OnProgressChanged += LevelMeshHandler_OnProgressChanged,
            () => LevelMeshHandler.OnProgressChanged -= LevelMeshHandler_OnProgressChanged);
        listenedEvents.Add(() => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += AffectScreenElementsByType,
            () => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= AffectScreenElementsByType);
        if (bombTrayCell.IsAlive())
            listenedEvents.Add(bombTrayCell!, s => s.OnTweenFinished += BombTrayCell_OnTweenFinished,
                s => s.OnTweenFinished -= BombTrayCell_OnTweenFinished);
        listenedEvents.Add(() => OnShouldRefresh += ApplyShouldShow, () => OnShouldRefresh -= ApplyShouldShow);
        listenedEvents.Add(() => LevelLastChanceController.OnLastChanceActivated += HideBuyBombsTray,
            () => LevelLastChanceController.OnLastChanceActivated -= HideBuyBombsTray);
        if (ProposalManager.InstanceIfExist?.BombBeforeLevelController is { } offer)
            listenedEvents.Add(offer, o => o.OnShouldAddBoughtBombs += BoughtBombsAdded, o => o.OnShouldAddBoughtBombs -= BoughtBombsAdded);
    }

    public override void StopListenEvents()
    {
        base.StopListenEvents();
        if (isListening)
        {
            isListening = false;
            ListenCatapult(null);
        }
        if (blackoutImage.IsAlive()) Tweens.Complete(blackoutImage!);
        Tweens.KillById(this);
    }

    // The catapult the screen follows is the active level's; a level object made later is taken at its start.
    private void ListenCatapult(Catapult? catapult)
    {
        listenedCatapult.TryGetTarget(out var listened);
        if (ReferenceEquals(catapult, listened)) return;
        catapultSubscription.Clear();
        listenedCatapult.SetTarget(catapult);
        // The undo reaches the catapult through the weak reference only, so the screen never holds the level's catapult.
        if (catapult is not null)
            catapultSubscription.Add(() => catapult.OnShot += Catapult_OnShot, leaveCatapult ??= LeaveCatapult);
    }

    private void LeaveCatapult()
    {
        if (listenedCatapult.TryGetTarget(out var listened) && listened is not null) listened.OnShot -= Catapult_OnShot;
    }

    #endregion

    #region Header buttons

    public override void UniversalScreen_OnGemsButtonClicked()
    {
        base.UniversalScreen_OnGemsButtonClicked();
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        header?.PlayEnableAnimationGems(false);
        CustomSceneManager.InstanceIfExist?.LoadScene(new SelfAnimatibleInTransition(GameScenes.ShopScreen,
            new SceneScreen.InData(ScreenType.GameScreen, null, false), _ =>
            {
                if (ProgressManager.InstanceIfExist is { } p) p.LastBankEnterPlacement = "Game";
                Prismfall.Economy.StatisticsManager.InstanceIfExist?.SendBankEnterEvent("Game");
            }));
    }

    public override void UniversalScreen_OnCircleButtonClicked()
    {
        base.UniversalScreen_OnCircleButtonClicked();
        if (!isBackButtonEnabled) return;
        pausePressHandlers.Raise();
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.PlayEnabledAnimationSettings(false);
        GameManager.InstanceIfExist?.PauseGame(true, this);
        CustomSceneManager.InstanceIfExist?.LoadScene(new SelfAnimatibleInTransition(GameScenes.PauseScreen,
            new SceneScreen.InData(ScreenType.GameScreen, Root, false)));
    }

    /// <summary>A tutorial step switches the pause button; other elements are not this screen's.</summary>
    public void AffectScreenElementsByType(GameScreenElementsType type, bool isEnabled)
    {
        if (type == GameScreenElementsType.PauseButton) isBackButtonEnabled = isEnabled;
    }

    #endregion

    #region Bombs

    public void Level_OnBombsInfoChanged(List<BombInfo> infos, int availableToShowCount, bool withAnimation)
    {
        if (bombTrayCell.IsAlive())
        {
            bool hidden = bombTrayCell!.AnimatedCellState is CellState.Hidden or CellState.Hiding;
            if (!hidden && infos.Count <= 1)
            {
                bombTrayCell.SetOutDuration(0.5f);
                bombTrayCell.Hide(false);
            }
            else if (hidden && infos.Count > 1)
            {
                CommonUtility.SetObjectActive(bombTrayCell.GameObject, true);
                bombTrayCell.SetInDuration(0.5f);
                bombTrayCell.Show(false);
            }
        }
        if (bombCounterText.IsAlive()) RedrawCounter(Math.Max(0, availableToShowCount - 1));
        if (buyBombsTray.isAvailable)
        {
            // Bombs are sold while some are left to play with.
            if (availableToShowCount <= 0) buyBombsTray.ForbidOpenPopupOnClick();
            else if (LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelEnded: false }) buyBombsTray.AllowOpenPopupOnClick();
        }
        var next = infos.Count >= 2 ? infos[1].bombType : BombType.None;
        if (buttonObjects is not null)
            foreach (var icon in buttonObjects)
            {
                if (icon is null) continue;
                bool was = icon.isShowing;
                icon.isShowing = icon.type == next;
                if (icon.isShowing && icon._object.IsAlive()) icon._object!.Transform.LocalScale = Vector3.One;
                CommonUtility.SetObjectActive(icon._object, was || icon.isShowing);
            }
        if (!ShouldShow) ApplyShouldShow(false);
    }

    // Every shot redraws the counter: its texts are made once.
    private static readonly string[] CounterTexts = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The counter shows the bombs after the loaded one; it fades out at none and back in once it has faded away.
    private void RedrawCounter(int left)
    {
        var text = bombCounterText!;
        text.Value = left < CounterTexts.Length ? CounterTexts[left] : left.ToString(CultureInfo.InvariantCulture);
        if (left == 0)
        {
            Tweens.Complete(text);
            counterHideAnimation.Play(CounterAlpha(text), text);
        }
        else if (MathUtil.Approximately(text.Color.A, 0f))
        {
            Tweens.Complete(text);
            counterShowAnimation.Play(CounterAlpha(text), text);
        }
    }

    // The counter's fade, made once for its text: a redraw at every shot made a closure whether it faded or not.
    [NonSerialized] private Action<float>? counterAlpha;
    [NonSerialized] private Text? counterAlphaText;

    private Action<float> CounterAlpha(Text text)
    {
        if (counterAlpha is null || !ReferenceEquals(counterAlphaText, text))
        {
            counterAlphaText = text;
            counterAlpha = FadeOf(text);
        }
        return counterAlpha;
    }

    private static Action<float> FadeOf(Text text) => a => SetAlpha(text, a);

    private static void SetAlpha(Graphic graphic, float alpha)
    {
        if (graphic.IsAlive()) graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    private void Catapult_OnShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (buttonObjects is null) return;
        if (!actualLevel.TryGetTarget(out var level) || level is null)
        {
            level = LevelsManager.InstanceIfExist?.ActiveLevel;
            actualLevel.SetTarget(level);
        }
        PlayShotAnimation(level?.FirstUserBombType ?? BombType.None);
    }

    /// <summary>The shot bomb's icon shrinks; the next bomb's icon comes back after the shrink (the same icon when both are one type).</summary>
    public void PlayShotAnimation(BombType shotType)
    {
        if (buttonObjects is null) return;
        foreach (var icon in buttonObjects)
        {
            if (icon?._object is not { } go || go.IsNull()) continue;
            var t = go.Transform;
            if (icon.isShowing)
            {
                Tweens.Complete(go);
                var back = scaleCounterBombCurve;
                t.LocalScale = Vector3.One * (back?.Evaluate(0f) ?? 0f);
                Tweens.Value(0f, 1f, scaleCounterBombDuration, icon.ScaleBack(back)).SetDelay(scaleOutBombDuration).SetTarget(go);
            }
            if (icon.type == shotType)
            {
                if (!icon.isShowing) Tweens.Complete(go);
                t.LocalScale = Vector3.One;
                t.TweenScale(new Vector3(0.001f), scaleOutBombDuration).SetEase(scaleOutCounterBombCurve).SetTarget(go);
            }
        }
    }

    // Made with the screen: every bomb that lands pops the counter, the first in a level too.
    [NonSerialized] private readonly Action<float> counterPopStep;

    /// <summary>The counter pops, with the arrival effect and sound, for one bomb that landed in the HUD.</summary>
    public void PlayAddBoosterBombAnimation()
    {
        if (bombCounterText.IsAlive())
        {
            var text = bombCounterText!;
            Tweens.Complete(text);
            Tweens.Value(0f, 1f, scaleCounterDuration, counterPopStep).SetTarget(text).SetId(this);
        }
        var sound = SoundsSettingsContainer.Instance?.ApplyBoosterSoundName;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
    }

    /// <summary>Win-streak bonus bombs fly from the header's pack to the bombs-left counter, half a second on.</summary>
    public virtual void PlayAddBombsFromAccumulativeBonus(BombType bombType, Action? callback)
        => Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
            var camera = (actualLevel.TryGetTarget(out var level) ? level : LevelsManager.InstanceIfExist?.ActiveLevel)?.GameCamera;
            if (header is null || camera is null || bombCounterText.IsNull())
            {
                callback?.Invoke();
                return;
            }
            var screen = RectTransformUtility.ScreenRect(bombCounterText!.GetComponent<RectTransform>()!).Center;
            header.ShowAddBombsFromAccumulativeBonus(bombType, camera.ScreenToWorldPoint(new Vector3(screen, 0f)) with { Z = 0f }, callback);
        }, 0.5f, false);

    #endregion

    #region Level

    private void Level_OnLevelStarted(Level level)
    {
        if (buttonObjects is not null)
        {
            var infos = level.ActualUserBombsInfo;
            foreach (var icon in buttonObjects)
            {
                if (icon is null) continue;
                if (infos.Count >= 2 && icon.type == infos[1].bombType) icon.isShowing = true;
                // Its return step made now, not at the first shot of its type.
                icon.ScaleBack(scaleCounterBombCurve);
            }
        }
        actualLevel.SetTarget(level);
        ListenCatapult(level.Catapult);
        SetProgress(0f, false);
    }

    private void AllowBuyBombsTray(Level level)
    {
        if (buyBombsTray.isAvailable) buyBombsTray.AllowOpenPopupOnClick();
    }

    private void HideBuyBombsTray()
    {
        if (buyBombsTray.isAvailable) buyBombsTray.Hide(false);
    }

    private void BoughtBombsAdded(List<FreeBombInfo> bought)
    {
        if (ProposalManager.InstanceIfExist?.BombBeforeLevelController is { IsAllBombsPerLevelBought: true }) HideBuyBombsTray();
    }

    private void EndBuyBombsOffer()
    {
        if (!buyBombsTray.isAvailable) return;
        buyBombsTray.ForbidOpenPopupOnClick();
        buyBombsTray.Hide(false);
    }

    private void LevelMeshHandler_OnLevelEnd()
    {
        EndBuyBombsOffer();
        if (bombTrayCell.IsAlive() && bombTrayCell!.AnimatedCellState is not (CellState.Hidden or CellState.Hiding))
        {
            bombTrayCell.SetOutDuration(0.5f);
            bombTrayCell.Hide(false);
        }
    }

    private void LevelMeshHandler_OnProgressChanged(float fullPercent, bool isAnimated) => SetProgress(fullPercent, isAnimated);

    // The bar moves at every blast: its tween's ends are made with the screen, not at a level's first blast.
    [NonSerialized] private readonly Func<float> progressGetter;
    [NonSerialized] private readonly Action<float> progressSetter;

    public GameScreen()
    {
        progressGetter = () => progress;
        progressSetter = DrawProgress;
        counterPopStep = v =>
        {
            if (bombCounterText.IsAlive()) bombCounterText!.Transform.LocalScale = Vector3.One * (scaleCounterCurve?.Evaluate(v) ?? 1f);
        };
    }

    private void SetProgress(float value, bool isAnimated)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (progressFill.IsNull())
        {
            progress = value;
            return;
        }
        Tweens.Kill(progressFill!);
        if (!isAnimated) DrawProgress(value);
        else Tweens.To(progressGetter, progressSetter, value, 0.35f).SetEase(Ease.OutCubic).SetTarget(progressFill);
    }

    /// <summary>Whole percent, rounded down: "100%" only once the picture is gone, never while a shard is left.</summary>
    public static string PercentText(float progress) => PercentTexts[(int)MathF.Floor(Math.Clamp(progress, 0f, 1f) * 100f)];

    // The bar moves at every blast: its texts are made once, not a new string each time.
    private static readonly string[] PercentTexts =
        Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private void DrawProgress(float value)
    {
        progress = value;
        if (progressFill.IsAlive())
        {
            progressFill!.AnchorMax = new Vector2(value, 1f);
            CommonUtility.SetObjectActive(progressFill.GameObject, value > 0.001f);
        }
        if (progressText.IsAlive()) progressText!.Value = PercentText(value);
    }

    /// <summary>
    /// The level is over: after the finale's delay the screen animates out, then the next screen follows. What the
    /// hand-over needs is taken now, since the screen and its scene are gone by the time it runs.
    /// </summary>
    private void Level_OnLevelEnd()
    {
        EndBuyBombsOffer();
        bool won = ProgressManager.InstanceIfExist?.IsLastLevelCompleted ?? false;
        var scene = GameObject.Scene;
        float resultDelay = won ? showWinResultDelay : 0f;
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            var scenes = CustomSceneManager.InstanceIfExist;
            if (scenes is null || scene is not { IsLoaded: true }) return;
            scenes.UnloadScene(new SelfAnimatibleOutTransition(scene, _ =>
                Scheduler.Instance.CallMethodWithDelay(scenes, HandOver, resultDelay, false)));
        }, won ? changeUiDelay : changeLoseUiDelay, false);
    }

    // After a completed constellation the map's sequence takes over (it opens the screen after the level itself);
    // otherwise the screen after a level comes now.
    private static void HandOver()
    {
        var map = LevelsManager.InstanceIfExist?.ActiveLevel?.GlobalMap;
        if (map is not null && !map.IsNull() && map.NextObject is { } next && !next.IsNull())
        {
            CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.HideElements(false);
            return;
        }
        GameManager.InstanceIfExist?.OnLevelCompleted();
    }

    #endregion

    #region Visibility and blackout

    /// <summary>Sets <see cref="ShouldShow"/> and applies it.</summary>
    public void ShowOrHideGameScreen(bool shouldShowUI)
    {
        ShouldShow = shouldShowUI;
        ApplyShouldShow(shouldShowUI);
    }

    private void ApplyShouldShow(bool shouldShowUI)
    {
        foreach (var root in objectsToHide)
        {
            if (root.IsNull()) continue;
            foreach (var graphic in root!.GetComponentsInChildren<Graphic>(includeInactive: true))
                if (graphic is Image or Text) CommonUtility.SetObjectActive(graphic.GameObject, ShouldShow);
        }
        if (!shouldShowUI || buttonObjects is null) return;
        foreach (var icon in buttonObjects)
            if (icon is not null) CommonUtility.SetObjectActive(icon._object, icon.isShowing);
    }

    /// <summary>Fades the blackout image from one colour to another in unscaled time (a tutorial's step).</summary>
    public void StartBlackoutAnimation(Color fromColor, Color toColor, float duration, Action? callback, object? id)
    {
        if (blackoutImage.IsNull())
        {
            callback?.Invoke();
            return;
        }
        var image = blackoutImage!;
        // Two steps can fade the one image at once (the shot lightens the aim's dim as the slowed game dims anew): the
        // later takes over from where the image is, and the earlier ends there, its step completed.
        var current = image.Color;
        bool takesOver = Tweens.KillByTarget(image, complete: true) > 0;
        image.Color = takesOver ? current : fromColor;
        if (takesOver || MathUtil.Approximately(image.Color.A, 0f)) CommonUtility.SetObjectActive(image.GameObject, true);
        var fade = spareBlackoutFades.Count > 0 ? spareBlackoutFades.Pop() : new BlackoutFade(this);
        fade.Image = image;
        fade.ToColor = toColor;
        fade.Callback = callback;
        Tweens.To(fade.Getter, fade.Setter, toColor, duration).SetId(id).SetTarget(image).SetUpdate(true).OnComplete(fade.Completed);
    }

    // A tutorial's steps fade the blackout at every turn: a fade's state and steps are kept for the next once it ends
    // (one killed unfinished is left to the collector).
    private readonly Stack<BlackoutFade> spareBlackoutFades = new(4);

    private sealed class BlackoutFade
    {
        private readonly GameScreen owner;
        public Image Image = null!;
        public Color ToColor;
        public Action? Callback;
        public readonly Func<Color> Getter;
        public readonly Action<Color> Setter;
        public readonly Action Completed;

        public BlackoutFade(GameScreen owner)
        {
            this.owner = owner;
            Getter = () => Image.Color;
            Setter = c => { if (Image.IsAlive()) Image.Color = c; };
            Completed = Complete;
        }

        private void Complete()
        {
            var image = Image;
            var callback = Callback;
            if (MathUtil.Approximately(ToColor.A, 0f)) CommonUtility.SetObjectActive(image.GameObject, false);
            Image = null!;
            Callback = null;
            owner.spareBlackoutFades.Push(this);
            callback?.Invoke();
        }
    }

    private void BombTrayCell_OnTweenFinished(bool isShowed)
    {
        if (!isShowed && bombTrayCell.IsAlive()) CommonUtility.SetObjectActive(bombTrayCell!.GameObject, false);
    }

    #endregion
}
