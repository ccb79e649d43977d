using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>
/// Whether a level that ran out of bombs may offer one more, and the offer itself: at most once a level, outside the
/// cooldowns, from an authored level on. The very first one and one a day are free.
/// </summary>
public sealed class LevelLastChanceController
{
    [Serializable]
    public sealed class Settings
    {
        public int minLevelIndexForLastChance;
        /// <summary>Seconds of game time between the end of the turn and the popup.</summary>
        public float showPopupDelay = 0.5f;
    }

    /// <summary>An offer was scheduled.</summary>
    public static event Action? OnLastChanceActivated;
    /// <summary>The player took the bomb: where it comes from and what it is.</summary>
    public static event Action<Vector3, FreeBombInfo>? OnShouldAddFreeBomb;

    private static DailyFreeLastChance? dailyFree;

    private readonly Subscriptions subscriptions = new();
    private Settings currentSettings = new();
    private bool wasShowedOnLevel;
    private int aheadStep;

    static LevelLastChanceController() => World.Disposed += _ => dailyFree = null;

    public static DailyFreeLastChance DailyFree => dailyFree ??= new DailyFreeLastChance();

    public bool IsInitialized { get; private set; }

    public bool WasShowedOnLevel => wasShowedOnLevel;

    public Settings CurrentSettings => currentSettings;

    public void Initialize()
    {
        subscriptions.Clear();
        subscriptions.Listen<Action<Level>>(Level_OnLevelStarted, h => Level.OnLevelStarted += h, h => Level.OnLevelStarted -= h);
        currentSettings = (DataStorage.DoesInstanceExist ? DataStorage.Instance.ControllersSettings?.LevelLastChanceControllerSettings : null) ?? new Settings();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        IsInitialized = false;
    }

    private void Level_OnLevelStarted(Level level)
    {
        wasShowedOnLevel = false;
        aheadStep = 0;
    }

    /// <summary>
    /// On a level that may offer, makes what the offer opens with ahead, one step a frame: the popup manager, the
    /// popup's template, then its copy. The offer comes in the middle of play, where these cost a frame about
    /// 370 KB the first time. True while steps are left.
    /// </summary>
    public bool MakeOfferAheadStep()
    {
        if (aheadStep >= 3) return false;
        if ((ProgressManager.InstanceIfExist?.LastPlayedLevelIndex ?? 0) < currentSettings.minLevelIndexForLastChance)
        {
            aheadStep = 3;
            return false;
        }
        switch (aheadStep++)
        {
            case 0:
                _ = GuiPopupManager.Instance;
                // The daily free bomb's record is read as the offer opens.
                _ = DailyFree;
                break;
            case 1: GuiPopupManager.Instance.PopupPrefabByType(PopupType.LastChance); break;
            default: GuiPopupManager.Instance.MakeAhead(PopupType.LastChance); break;
        }
        return aheadStep < 3;
    }

    public bool CanShow
        => (ProgressManager.InstanceIfExist?.LastChanceLimiter?.CanPropose ?? true) && !wasShowedOnLevel
            && (ProgressManager.InstanceIfExist?.LastPlayedLevelIndex ?? 0) >= currentSettings.minLevelIndexForLastChance;

    public bool IsFirstFreeAvailable => !(ProgressManager.InstanceIfExist?.WasFreeLastChanceAccepted ?? false);

    public bool IsDailyFreeAvailable => DailyFree.IsAvailable;

    public void MarkDailyFreeClaimed() => DailyFree.ClaimReward();

    // The offer under way (at most one a level) and its steps, made with the controller: the offer comes in the
    // middle of play.
    private Action confirmOffer = static () => { }, denyOffer = static () => { };
    private readonly Action openOffer;
    private readonly Action<GuiPopup> initializeOffer;
    private readonly Action<LastChancePopup> offerTaken, offerDeclined;

    public LevelLastChanceController()
    {
        openOffer = OpenOffer;
        initializeOffer = InitializeOffer;
        offerTaken = OfferTaken;
        offerDeclined = OfferDeclined;
    }

    /// <summary>The offer after the authored delay; <paramref name="confirmCallback"/> when the bomb is taken, <paramref name="denyCallback"/> when declined.</summary>
    public void ShowLastChancePopup(Action confirmCallback, Action denyCallback)
    {
        confirmOffer = confirmCallback;
        denyOffer = denyCallback;
        Scheduler.Instance.CallWithDelay(this, openOffer, currentSettings.showPopupDelay, false);
        OnLastChanceActivated?.Invoke();
    }

    private void OpenOffer()
    {
        var popups = GuiPopupManager.Instance;
        // Without the popup the offer cannot be answered: the level is lost rather than left waiting.
        if (popups.PopupPrefabByType(PopupType.LastChance) is null)
        {
            CustomDebug.LogWarning("No last-chance popup to offer; the level is lost");
            denyOffer();
            return;
        }
        popups.ShowPopup(PopupType.LastChance, initializeOffer, null, false, true, 0);
    }

    private void InitializeOffer(GuiPopup popup)
    {
        wasShowedOnLevel = true;
        if (popup is not LastChancePopup offer) return;
        offer.Initialize();
        offer.AddChooseBombAction(offerTaken);
        offer.AddNotChooseBombAction(offerDeclined);
    }

    private void OfferTaken(LastChancePopup taken)
    {
        confirmOffer();
        taken.ChoosedBombInfo.comeInPlacement = BombComeInPlacement.LastChance;
        var catapult = LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
        RaiseFreeBomb(catapult.IsAlive() ? catapult!.Transform.Position : Vector3.Zero, taken.ChoosedBombInfo);
    }

    private void OfferDeclined(LastChancePopup declined) => denyOffer();

    internal static void RaiseFreeBomb(Vector3 position, FreeBombInfo info) => OnShouldAddFreeBomb?.Invoke(position, info);
}
