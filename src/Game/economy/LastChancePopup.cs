using System.Numerics;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>
/// One more premium bomb when a level has run out: free the first time ever and once a day, otherwise for gems. With
/// a win streak at stake the first decline turns the offer into a warning that the streak will be lost, and only a
/// second decline gives the level up.
/// </summary>
public class LastChancePopup : GuiPopup, IInitializable
{
    public enum State
    {
        None = 0,
        ProposeBomb = 1,
        LoseStarsWarning = 2,
    }

    /// <summary>How the offer was taken, as analytics names it.</summary>
    public enum CloseType
    {
        None = 0,
        Gems = 2,
        Free = 3,
    }

    public const string PriceKey = "Last_Chance_Popup_Price";

    public Button? getForFreeButton;
    public Button? spendGemsButton;
    /// <summary>Shown exactly when the bomb is free.</summary>
    public GameObject? videoButtonRoot;
    /// <summary>Shown exactly when the bomb costs gems.</summary>
    public GameObject? buyForGemsButtonRoot;
    public Text? bombCostText;
    /// <summary>Where the offered bomb stands in the popup.</summary>
    public Transform? contentParentTransform;
    public IdleEffectInfo effectInfo = new();
    /// <summary>The streak's picture, shown with the warning.</summary>
    public Image? saveProgressContentImage;
    public float delayForSecondAnimationsGroup = 0.2f;
    public float disableClicksDuration = 0.6f;
    public AnimationWithDelay[] firstWarnAnimationGroups = [];
    public AnimationWithDelay[] secondWarnAnimationGroups = [];

    // Room for the opener's and the level screen's, made with the copy.
    private readonly List<Action<LastChancePopup>> chooseBombAction = new(2);
    private readonly List<Action<LastChancePopup>> notChooseBombAction = new(2);
    private int price;
    private int? shownPrice;
    private LevelLastChanceController? controller;
    private bool isDailyFreeAvailable;
    private State currentState;
    private bool isAnswered;
    // Made with the copy: a copy made ahead joins its buttons at its show without allocating.
    private readonly EventHandler freePressed, gemsPressed;
    private readonly Action effectOrderChanged;
    // The answers' ends, made with the copy too: the offer is answered in the middle of play.
    private readonly Action<GuiPopup> freeAnswered, gemsAnswered;

    public LastChancePopup()
    {
        freePressed = FreeButton_OnPressed;
        gemsPressed = GemsButton_OnPressed;
        effectOrderChanged = UpdateEffectOrder;
        freeAnswered = _ => SendPopupActionAnalytic(PopupTypeForAnalytics, nameof(CloseType.Free));
        gemsAnswered = _ => SendPopupActionAnalytic(PopupTypeForAnalytics, nameof(CloseType.Gems));
    }

    public FreeBombInfo ChoosedBombInfo { get; private set; } = new() { bombType = BombType.Premium, bombsCount = 1 };

    public Vector3 StartBombPosition { get; private set; }

    public State CurrentState => currentState;

    public int Price => price;

    public bool IsFreeAvailable => (controller?.IsFirstFreeAvailable ?? false) || isDailyFreeAvailable;

    public override string PopupTypeForAnalytics => currentState switch
    {
        State.ProposeBomb => "first_last_chance",
        State.LoseStarsWarning => "second_last_chance",
        _ => string.Empty,
    };

    public void AddChooseBombAction(Action<LastChancePopup> callback) => chooseBombAction.Add(callback);

    public void AddNotChooseBombAction(Action<LastChancePopup> callback) => notChooseBombAction.Add(callback);

    public void Initialize() => Initialize(LevelsManager.InstanceIfExist?.ActiveLevel?.LevelLastChanceController);

    /// <summary>Set up for the given level's controller (the active level's, when the popup is opened).</summary>
    public void Initialize(LevelLastChanceController? levelController)
    {
        chooseBombAction.Clear();
        notChooseBombAction.Clear();
        controller = levelController;
        isDailyFreeAvailable = controller?.IsDailyFreeAvailable ?? false;
        bool free = IsFreeAvailable;
        CommonUtility.SetObjectActive(getForFreeButton?.GameObject, free);
        CommonUtility.SetObjectActive(videoButtonRoot, free);
        CommonUtility.SetObjectActive(buyForGemsButtonRoot, !free);
        if (contentParentTransform.IsAlive())
        {
            var camera = CameraManager.InstanceIfExist?.WorldCamera;
            StartBombPosition = camera.IsAlive() ? camera!.WorldToScreenPoint(contentParentTransform!.Position) : contentParentTransform!.Position;
        }
        // A new record at each opening: the one a taken offer handed on is the level's.
        ChoosedBombInfo = nextBombInfo ?? new FreeBombInfo();
        nextBombInfo = null;
        ChoosedBombInfo.bombType = BombType.Premium;
        ChoosedBombInfo.bombsCount = 1;
    }

    // The next opening's record, made with the copy made ahead.
    private FreeBombInfo? nextBombInfo;

    public override void PrepareAhead()
    {
        nextBombInfo ??= new FreeBombInfo();
        ShowPrice();
        base.PrepareAhead();
        foreach (var group in firstWarnAnimationGroups) group?.PrepareAhead();
        foreach (var group in secondWarnAnimationGroups) group?.PrepareAhead();
    }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        foreach (var group in firstWarnAnimationGroups) group?.Initialize();
        foreach (var group in secondWarnAnimationGroups) group?.Initialize();
        AccumulativeBonusManager.InstanceIfExist?.ResetOnGameQuitStartListener();
        effectInfo?.CreateAndPlayEffect(SortingOrder);
        if (spendGemsButton is not null) spendGemsButton.Enabled = true;
        currentState = State.ProposeBomb;
        isAnswered = false;
        base.Show(onFinished, isImmediately, delay);
        JoinOfferEvents();
        HideAnimations(secondWarnAnimationGroups, true);
        // The popup's own fade brings every text in; the warning stays out of it until it is its turn.
        SetGroupsActive(secondWarnAnimationGroups, false);
        ShowAnimations(firstWarnAnimationGroups, false);
        ShowPrice();
    }

    // The price as the remote settings have it now; the text is written again only when it changed since the copy
    // was readied, so a copy made ahead opens with its price already laid out.
    private void ShowPrice()
    {
        price = FirebaseManager.GetRemoteSettingsInt(PriceKey);
        if (!bombCostText.IsAlive() || shownPrice == price) return;
        shownPrice = price;
        bombCostText!.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        HideAnimations(currentState == State.LoseStarsWarning ? secondWarnAnimationGroups : firstWarnAnimationGroups, false);
        AccumulativeBonusManager.InstanceIfExist?.ResetOnGameQuitFinishListener();
        base.Hide(onFinished, isImmediately, delay);
    }

    protected override void HideFinishing()
    {
        foreach (var group in firstWarnAnimationGroups) group?.Deinitialize();
        foreach (var group in secondWarnAnimationGroups) group?.Deinitialize();
        effectInfo?.StopEffect();
    }

    private void JoinOfferEvents()
    {
        if (getForFreeButton is not null) shownEvents.Listen(getForFreeButton, freePressed, static (b, h) => b.OnPressed += h, static (b, h) => b.OnPressed -= h);
        if (spendGemsButton is not null) shownEvents.Listen(spendGemsButton, gemsPressed, static (b, h) => b.OnPressed += h, static (b, h) => b.OnPressed -= h);
        shownEvents.Listen(effectOrderChanged, static h => ViewManager.OnViewInfosChanged += h, static h => ViewManager.OnViewInfosChanged -= h);
    }

    protected override void JoinShownEvents()
    {
        base.JoinShownEvents();
        JoinOfferEvents();
        AccumulativeBonusManager.InstanceIfExist?.PrepareQuitListener();
    }

    private void UpdateEffectOrder() => effectInfo?.UpdateSortingOrder(SortingOrder);

    public static void HideAnimations(AnimationWithDelay[] groups, bool isImmeadiately)
    {
        foreach (var group in groups) group?.Hide(isImmeadiately);
    }

    private static void SetGroupsActive(AnimationWithDelay[] groups, bool isActive)
    {
        foreach (var group in groups) CommonUtility.SetObjectActive(group?.guiCellAnimator?.GameObject, isActive);
    }

    public static void ShowAnimations(AnimationWithDelay[] groups, bool isImmeadiately)
    {
        foreach (var group in groups) group?.Show(isImmeadiately);
    }

    /// <summary>The taken callbacks with the popup, then the accept time for the cooldown.</summary>
    public void MarkAsAccepted()
    {
        // The callbacks there are now (only an opening adds or clears them).
        for (int i = 0, n = chooseBombAction.Count; i < n && i < chooseBombAction.Count; i++) chooseBombAction[i](this);
        ProgressManager.InstanceIfExist?.LastChanceLimiter?.SetLastAcceptTime();
    }

    private void FreeButton_OnPressed(object? sender, EventArgs args)
    {
        if (isAnswered) return;
        isAnswered = true;
        bool firstFree = controller?.IsFirstFreeAvailable ?? false;
        MarkAsAccepted();
        if (firstFree && ProgressManager.InstanceIfExist is { } progress) progress.WasFreeLastChanceAccepted = true;
        else if (isDailyFreeAvailable) controller?.MarkDailyFreeClaimed();
        Hide(freeAnswered, false, 0f);
    }

    private void GemsButton_OnPressed(object? sender, EventArgs args)
    {
        if (isAnswered) return;
        var wallet = StatisticsManager.Instance;
        if (!wallet.TryRemoveGems(price, GemsSpendPlaceKeys.LAST_CHANCE))
        {
            // The offer stays open under the gems screen.
            GemsScreenEntry.Open(ScreenType.None, "Revive");
            return;
        }
        isAnswered = true;
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        MarkAsAccepted();
        if (spendGemsButton is not null) spendGemsButton.Enabled = false;
        Hide(gemsAnswered, false, 0f);
    }

    public override void CloseButton_OnClick(object? sender, EventArgs args)
    {
        if (isAnswered) return;
        switch (currentState)
        {
            case State.ProposeBomb when AccumulativeBonusManager.InstanceIfExist is { IsSavePopupAvailable: true } bonus:
                WarnAboutTheStreak(bonus);
                break;
            case State.ProposeBomb:
                Reject();
                break;
            case State.LoseStarsWarning:
                var manager = AccumulativeBonusManager.InstanceIfExist;
                manager?.ResetIterationValue(manager.BonusSettings.resetDelayFromPopup);
                Reject();
                break;
        }
    }

    private void WarnAboutTheStreak(AccumulativeBonusManager bonus)
    {
        SetButtonsEnabled(false);
        Scheduler.Instance.CallMethodWithDelay(this, () => SetButtonsEnabled(true), disableClicksDuration, false);
        HideAnimations(firstWarnAnimationGroups, false);
        if (saveProgressContentImage.IsAlive())
        {
            saveProgressContentImage!.Sprite = bonus.BonusSettings.GetPopupContentSprite(bonus.CurrentIterationValue);
            if (saveProgressContentImage.Sprite is not null) saveProgressContentImage.SetNativeSize();
        }
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            SetGroupsActive(secondWarnAnimationGroups, true);
            ShowAnimations(secondWarnAnimationGroups, false);
        }, delayForSecondAnimationsGroup, false);
        SendSkipPopupEvent();
        currentState = State.LoseStarsWarning;
    }

    private void SetButtonsEnabled(bool isEnabled)
    {
        foreach (var button in new[] { closeButton, getForFreeButton, spendGemsButton })
            if (button.IsAlive()) button!.Enabled = isEnabled;
    }

    // The hide reports the skip under the offer's name as it stood.
    private void Reject()
    {
        isAnswered = true;
        base.CloseButton_OnClick(this, EventArgs.Empty);
        ProgressManager.InstanceIfExist?.LastChanceLimiter?.SetLastRejectTime();
        foreach (var action in notChooseBombAction.ToArray()) action(this);
    }

    protected override void OnDestroy()
    {
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        AccumulativeBonusManager.InstanceIfExist?.ResetOnGameQuitFinishListener();
        base.OnDestroy();
    }
}
