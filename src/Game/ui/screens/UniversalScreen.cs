using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;

namespace Prismfall.UI.Screens;

/// <summary>
/// The header that stays over every screen: the gems counter with its button and plus sign, the circle button
/// (settings on the result screen, pause in a level), the cross button (close) and the bars of cells on the left and
/// the right. It adapts to each screen that becomes visible, lifts the counter over the popups that sell or give
/// gems, puts itself back when the gems screen closes, and forwards its buttons to the screen that is shown.
/// </summary>
public class UniversalScreen : BaseLevelScreen
{
    /// <summary>A circle or cross element: its object, its button and its two cells.</summary>
    [Serializable]
    public sealed class ElementData : IInitializable, IDeinitializable
    {
        public GameObject? rootObject;
        public Button? button;
        public AnimationWithDelay scaleAnimation = new();
        public AnimationWithDelay alphaAnimation = new();

        public void Initialize()
        {
            scaleAnimation.Initialize();
            alphaAnimation.Initialize();
        }

        public void Deinitialize()
        {
            scaleAnimation.Deinitialize();
            alphaAnimation.Deinitialize();
        }

        public CellState ScaleState => scaleAnimation.guiCellAnimator?.AnimatedCellState ?? CellState.None;

        /// <summary>Shows the element unless it is shown already; hides it (then switches it off) unless hidden.</summary>
        public void PlayEnabledAnimation(bool isEnable, bool isImmediately = false)
        {
            if (isEnable)
            {
                if (ScaleState == CellState.Showed) return;
                CommonUtility.SetObjectActive(rootObject, true);
                scaleAnimation.Show(isImmediately);
                alphaAnimation.Show(isImmediately);
                return;
            }
            if (ScaleState == CellState.Hidden) return;
            alphaAnimation.Hide(isImmediately);
            scaleAnimation.Hide(isImmediately, () => CommonUtility.SetObjectActive(rootObject, false));
        }
    }

    /// <summary>The header as it was when a screen became visible.</summary>
    public sealed class ScreenState
    {
        public sealed class Info
        {
            public BaseGuiAnimatedCell? cell;
            public bool isShowed;
        }

        public bool isPlusEnabled;
        public bool isCircleEnabled;
        public bool isCrossEnabled;
        public bool isGemsButtonEnabled;
        public List<Info> cellInfos = new();
    }

    /// <summary>The popup kinds over which the gems counter is raised.</summary>
    public static readonly PopupType[] PopupTypesWithGemsOverlay = [PopupType.LastChance, PopupType.BuyBombs, PopupType.DailyGemsReward, PopupType.SaveAccumulativeBonus];

    public AnimationWithDelay scaleGemsAnimation = new();
    /// <summary>The counter's own canvas, raised above popups.</summary>
    public Canvas? gemsCanvas;
    public Button? gemsButton;
    public Text? gemsLabel;
    /// <summary>Where flying gems end.</summary>
    public Transform? gemIconTransform;
    public GameObject? plusGameObject;
    public ElementData settingsElementData = new();
    public ElementData closeElementData = new();
    public List<BaseGuiAnimatedCell?> leftBarElements = new();
    public List<BaseGuiAnimatedCell?> rightBarElements = new();
    /// <summary>Flies reward items to the gem icon.</summary>
    public MoveItemsToLabelController? moveItemsToLabelController;
    /// <summary>The win-streak pack.</summary>
    public AccumulativeBonusGui? accumulativeBonusGui;

    private float lastGemsPositionZ;
    private int lastGemsSortingOrder;
    private ScreenState? lastShowState = new();
    private int lastGemsCount;

    public event Action? OnGemsButtonClicked;
    public event Action? OnCircleButtonClicked;
    public event Action? OnCrossButtonClicked;

    public override ViewType Type => ViewType.Header;
    public Transform? GemIconTransform => gemIconTransform;
    public int GemsCount => lastGemsCount;
    public ScreenState? LastShowState => lastShowState;

    #region Set-up

    public override void Initialize()
    {
        base.Initialize();
        accumulativeBonusGui?.Initialize();
        settingsElementData.Initialize();
        closeElementData.Initialize();
        scaleGemsAnimation.Initialize();
        UpdateGemsCount(StatisticsManager.InstanceIfExist?.Gems ?? 0, 0f);
    }

    public override void Deinitialize()
    {
        settingsElementData.Deinitialize();
        closeElementData.Deinitialize();
        scaleGemsAnimation.Deinitialize();
        base.Deinitialize();
    }

    public override void StartListenEvents()
    {
        base.StartListenEvents();
        if (gemsButton is not null)
            listenedEvents.Add(gemsButton, s => s.OnPressed += GemsButton_OnPressed,
                s => s.OnPressed -= GemsButton_OnPressed);
        if (settingsElementData.button is not null)
            listenedEvents.Add(settingsElementData.button, s => s.OnPressed += SettingsButton_OnPressed,
                s => s.OnPressed -= SettingsButton_OnPressed);
        if (closeElementData.button is not null)
            listenedEvents.Add(closeElementData.button, s => s.OnPressed += CloseButton_OnPressed,
                s => s.OnPressed -= CloseButton_OnPressed);
        listenedEvents.Add(() => BaseLevelScreen.OnScreenVisibleChanged += BaseLevelScreen_OnScreenVisibleChanged,
            () => BaseLevelScreen.OnScreenVisibleChanged -= BaseLevelScreen_OnScreenVisibleChanged);
        listenedEvents.Add(() => GuiPopup.OnShow += GuiPopup_OnShow, () => GuiPopup.OnShow -= GuiPopup_OnShow);
        listenedEvents.Add(() => GuiPopup.OnHide += GuiPopup_OnHide, () => GuiPopup.OnHide -= GuiPopup_OnHide);
        listenedEvents.Add(() => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += Tutorial_OnGuiStateChanged,
            () => EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Tutorial_OnGuiStateChanged);
    }

    public void GemsButton_OnPressed(object? sender, EventArgs args) => OnGemsButtonClicked?.Invoke();
    public void SettingsButton_OnPressed(object? sender, EventArgs args) => OnCircleButtonClicked?.Invoke();
    public void CloseButton_OnPressed(object? sender, EventArgs args) => OnCrossButtonClicked?.Invoke();

    #endregion

    #region Win streak

    /// <summary>A reward bomb flies from the win-streak pack to <paramref name="endPosition"/> in the level.</summary>
    public void ShowAddBombsFromAccumulativeBonus(BombType bombType, Vector3 endPosition, Action? callback)
    {
        if (accumulativeBonusGui.IsAlive()) accumulativeBonusGui!.ShowAddBombs(bombType, endPosition, callback);
        else callback?.Invoke();
    }

    public void HideAccumulativeBonus(bool isImmeadiatelly)
    {
        if (AccumulativeBonusManager.InstanceIfExist?.IsBonusActive ?? false) accumulativeBonusGui?.HideOffer(isImmeadiatelly);
    }

    #endregion

    #region Gems

    /// <summary>Sets the counter at once (duration 0) or counts it to the value; a count running jumps to its end first.</summary>
    public void UpdateGemsCount(int endValue, float duration)
    {
        if (gemsLabel.IsAlive()) Tweens.Complete(gemsLabel!);
        if (MathF.Abs(duration) < 1e-6f)
        {
            SetGems(endValue);
            return;
        }
        Tweens.To(() => lastGemsCount, SetGems, endValue, duration).SetId(this).SetTarget(gemsLabel);
    }

    private void SetGems(int value)
    {
        lastGemsCount = value;
        if (gemsLabel.IsAlive()) gemsLabel!.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The flight of <paramref name="count"/> items from <paramref name="begin"/> to <paramref name="end"/>, for the
    /// caller to run on an object of its own; with no flight controller only the callback runs.
    /// </summary>
    public System.Collections.IEnumerator MoveItemsToHud(Vector3 begin, Vector3 end, int count, MoveItemsToLabelController.ItemType itemType,
        Action<Transform>? spawnCallback, Action? movedCallback, int addSortingOrder, MoveItemsToLabelController.SettingsPackType settingsPackType)
    {
        if (moveItemsToLabelController.IsAlive())
            return moveItemsToLabelController!.MoveToLabel(begin, end, count, itemType, spawnCallback, movedCallback, addSortingOrder, settingsPackType);
        return CallbackOnly(movedCallback);
    }

    private static System.Collections.IEnumerator CallbackOnly(Action? callback)
    {
        callback?.Invoke();
        yield break;
    }

    public void ForceCompleteMovingItemsToHud()
    {
        if (moveItemsToLabelController.IsAlive()) moveItemsToLabelController!.ForceCompleteAllMoving();
    }

    public void PlayEnableAnimationGems(bool isEnable)
    {
        if (isEnable) scaleGemsAnimation.Show(false);
        else scaleGemsAnimation.Hide(false);
        SetButtonEnabled(gemsButton, isEnable);
    }

    public void ShowGemsOverlay()
    {
        if (gemsCanvas.IsAlive()) gemsCanvas!.SortingOrder = ViewManager.SortingOrderForOverlay;
    }

    public void ResetGemsZPosition()
    {
        if (gemsCanvas.IsNull()) return;
        var p = gemsCanvas!.Transform.LocalPosition;
        gemsCanvas.Transform.LocalPosition = new Vector3(p.X, p.Y, lastGemsPositionZ);
    }

    public void ResetGemsSortingOrder()
    {
        if (gemsCanvas.IsAlive()) gemsCanvas!.SortingOrder = lastGemsSortingOrder;
    }

    #endregion

    #region Elements

    public void PlayEnabledAnimationSettings(bool isEnable) => settingsElementData.PlayEnabledAnimation(isEnable);

    public void PlayEnabledAnimationClose(bool isEnable) => closeElementData.PlayEnabledAnimation(isEnable);

    /// <summary>Hides every shown or showing header cell, then switches the cross off.</summary>
    public void HideElements(bool isImmediately)
    {
        foreach (var group in animationGroups)
            if (group.guiCellAnimator is { AnimatedCellState: CellState.Showed or CellState.Showing }) group.Hide(isImmediately);
        CommonUtility.SetObjectActive(closeElementData.rootObject, false);
    }

    /// <summary>Shows every header cell that is neither shown nor showing.</summary>
    public void ShowHidedElements(bool isImmediately)
    {
        foreach (var group in animationGroups)
            if (group.guiCellAnimator is { } cell && !IsShownOrShowing(cell)) group.Show(isImmediately);
    }

    private static bool IsShownOrShowing(BaseGuiAnimatedCell cell) => cell.AnimatedCellState is CellState.Showed or CellState.Showing;

    private static bool IsHiddenOrHiding(BaseGuiAnimatedCell cell) => cell.AnimatedCellState is CellState.Hidden or CellState.Hiding;

    private static void SetButtonEnabled(Button? button, bool isEnabled)
    {
        if (button.IsAlive()) button!.Enabled = isEnabled;
    }

    private void HideLeftBar()
    {
        foreach (var group in animationGroups)
            if (group.guiCellAnimator is { } cell && leftBarElements.Contains(cell) && !IsHiddenOrHiding(cell)) group.Hide(false);
    }

    #endregion

    #region Reactions

    public void BaseLevelScreen_OnScreenVisibleChanged(BaseLevelScreen screen, bool isVisible, bool isImmediately)
    {
        if (ReferenceEquals(screen, this)) return;
        if (!isVisible)
        {
            if (screen.ScreenType == ScreenType.ShopScreen && lastShowState is not null) RestoreAfterGemsScreen(lastShowState);
            return;
        }
        var state = RecordState();
        AdaptTo(screen);
        lastShowState = state;
    }

    private ScreenState RecordState()
    {
        var state = new ScreenState
        {
            isPlusEnabled = plusGameObject.IsAlive() && plusGameObject!.ActiveSelf,
            isCircleEnabled = settingsElementData.rootObject.IsAlive() && settingsElementData.rootObject!.ActiveSelf,
            isCrossEnabled = closeElementData.rootObject.IsAlive() && closeElementData.rootObject!.ActiveSelf,
            isGemsButtonEnabled = gemsButton.IsAlive() && gemsButton!.Enabled,
        };
        foreach (var group in animationGroups)
            state.cellInfos.Add(new ScreenState.Info { cell = group.guiCellAnimator, isShowed = group.guiCellAnimator is { } c && IsShownOrShowing(c) });
        return state;
    }

    /// <summary>
    /// How the header changes when a screen of a type comes in, one row a screen type; a type without a row leaves the
    /// header as it is. A new screen that wants the circle, the cross or the bars adds its row here.
    /// </summary>
    private static readonly Dictionary<ScreenType, Action<UniversalScreen>> reactions = new()
    {
        [ScreenType.Settings] = h => h.closeElementData.PlayEnabledAnimation(true),
        [ScreenType.ShopScreen] = h =>
        {
            h.closeElementData.PlayEnabledAnimation(true);
            h.settingsElementData.scaleAnimation.Hide(true);
            SetButtonEnabled(h.gemsButton, false);
            foreach (var group in h.animationGroups) group.Show(true);
        },
        [ScreenType.GameScreen] = h =>
        {
            h.settingsElementData.PlayEnabledAnimation(true);
            bool shouldShow = GameScreen.ShouldShow;
            foreach (var group in h.animationGroups)
            {
                if (group.guiCellAnimator is not { } cell) continue;
                if (h.leftBarElements.Contains(cell) && !IsHiddenOrHiding(cell)) group.Hide(false);
                if (h.rightBarElements.Contains(cell) && !IsShownOrShowing(cell)) group.Show(false);
                if (!shouldShow) group.Hide(false);
            }
        },
        [ScreenType.PauseScreen] = h =>
        {
            h.closeElementData.PlayEnabledAnimation(true);
            foreach (var group in h.animationGroups)
            {
                if (group.guiCellAnimator is not { } cell) continue;
                if (h.rightBarElements.Contains(cell)) { if (!IsShownOrShowing(cell)) group.Show(false); }
                else if (!IsHiddenOrHiding(cell)) group.Hide(true);
            }
        },
        [ScreenType.StartScreen] = h => h.ShowForAMenu(),
        [ScreenType.ResultScreen] = h => h.ShowForAMenu(),
        [ScreenType.DailyGiftScreen] = h =>
        {
            CommonUtility.SetObjectActive(h.settingsElementData.rootObject, false);
            CommonUtility.SetObjectActive(h.closeElementData.rootObject, false);
            h.settingsElementData.PlayEnabledAnimation(false);
            h.PlayEnableAnimationGems(false);
            h.ShowHidedElements(true);
        },
    };

    /// <summary>The screen types the header changes for (each has its row in the reactions).</summary>
    public static IReadOnlyCollection<ScreenType> ScreensItAdaptsTo => reactions.Keys;

    private void AdaptTo(BaseLevelScreen screen)
    {
        if (reactions.TryGetValue(screen.ScreenType, out var react)) react(this);
    }

    // A menu screen: the circle, the gems and the hidden elements come back.
    private void ShowForAMenu()
    {
        settingsElementData.PlayEnabledAnimation(true);
        PlayEnableAnimationGems(true);
        ShowHidedElements(false);
    }

    private void RestoreAfterGemsScreen(ScreenState state)
    {
        RestoreElement(settingsElementData, state.isCircleEnabled);
        if (state.isCircleEnabled && settingsElementData.scaleAnimation.guiCellAnimator is { } circle && !IsShownOrShowing(circle))
            settingsElementData.scaleAnimation.Show(false);
        RestoreElement(closeElementData, state.isCrossEnabled);
        if (state.isCrossEnabled) closeElementData.PlayEnabledAnimation(true);
        // The gems screen switched the gems button off; it comes back as it was.
        SetButtonEnabled(gemsButton, state.isGemsButtonEnabled);
        // The screen the gems screen was opened over is still there and had its gems element on.
        var scenes = CustomSceneManager.InstanceIfExist;
        if (scenes is not null && (scenes.IsScreenExist(ScreenType.GameScreen) || scenes.IsScreenExist(ScreenType.Settings))) PlayEnableAnimationGems(true);
        foreach (var info in state.cellInfos)
        {
            if (info.cell.IsNull()) continue;
            if (info.isShowed) info.cell!.Show(true);
            else info.cell!.Hide(true);
        }
        lastShowState = null;
    }

    // An element switched off is hidden with it: off while its cells counted it shown, it never came back, since
    // showing a shown element changes nothing.
    private static void RestoreElement(ElementData element, bool isEnabled)
    {
        if (!isEnabled)
        {
            element.alphaAnimation.Hide(true);
            element.scaleAnimation.Hide(true);
        }
        CommonUtility.SetObjectActive(element.rootObject, isEnabled);
    }

    public void GuiPopup_OnShow(GuiPopup popup)
    {
        if (Array.IndexOf(PopupTypesWithGemsOverlay, popup.PopupType) < 0 || gemsCanvas.IsNull()) return;
        lastGemsPositionZ = gemsCanvas!.Transform.LocalPosition.Z;
        lastGemsSortingOrder = gemsCanvas.SortingOrder;
        var p = gemsCanvas.Transform.Position;
        gemsCanvas.Transform.Position = new Vector3(p.X, p.Y, ViewManager.ZDistanceForOverlay - 10f);
        ShowGemsOverlay();
        PlayEnableAnimationGems(true);
        ShowHidedElements(false);
        popup.AddOnHideCallback(gemsOverlayHidden);
        switch (popup)
        {
            case LastChancePopup lastChance:
                lastChance.AddChooseBombAction(offerTaken);
                lastChance.AddNotChooseBombAction(offerDeclined);
                break;
            case BuyBombPopup or SaveAccumulativeBonusPopup:
                popup.AddOnHideCallback(_ =>
                {
                    SetButtonEnabled(gemsButton, false);
                    HideLeftBar();
                });
                break;
            case DailyGemsRewardPopup:
                SetButtonEnabled(gemsButton, false);
                CommonUtility.SetObjectActive(plusGameObject, false);
                popup.AddOnHideCallback(_ =>
                {
                    ResetGemsZPosition();
                    SetButtonEnabled(gemsButton, true);
                    CommonUtility.SetObjectActive(plusGameObject, true);
                });
                break;
        }
    }

    // Made with the screen: the last-chance offer opens in the middle of play.
    private readonly Action<GuiPopup> gemsOverlayHidden;
    private readonly Action<LastChancePopup> offerTaken, offerDeclined;

    public UniversalScreen()
    {
        gemsOverlayHidden = GemsOverlayHidden;
        offerTaken = OfferTaken;
        offerDeclined = OfferDeclined;
    }

    private void GemsOverlayHidden(GuiPopup popup)
    {
        ResetGemsZPosition();
        ResetGemsSortingOrder();
    }

    private void OfferTaken(LastChancePopup offer)
    {
        SetButtonEnabled(gemsButton, false);
        HideLeftBar();
    }

    private void OfferDeclined(LastChancePopup offer) => SetButtonEnabled(gemsButton, false);

    // No kind is both a gems-overlay kind and the free-gems popup, so a popup's hide changes nothing here beyond the
    // callbacks its show registered.
    public void GuiPopup_OnHide(GuiPopup popup) { }

    private void Tutorial_OnGuiStateChanged(GameScreenElementsType element, bool isEnabled)
    {
        if (element != GameScreenElementsType.PauseButton) return;
        SetButtonEnabled(settingsElementData.button, isEnabled);
        SetButtonEnabled(closeElementData.button, isEnabled);
    }

    #endregion
}
