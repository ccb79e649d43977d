/*
 * Runs the gems screen's free-gems cell, which alternates between a take button and a countdown.
 * Initialize picks up the stored timer and decides which of the two shows; after that Update
 * refreshes the text through UpdateVisual, and reading that text is also what notices that the
 * wait has ended. A press goes through ReceiveReward, which credits the gems, restarts the timer
 * and refreshes the cell. Deinitialize drops the press handler and hands the popup flag to
 * ProposalManager.
 */
using System.Globalization;
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>
/// The free gems of the gems screen: taken with one press, then a wait of a remote number of seconds, shown as a
/// countdown, before they can be taken again. The wait is a stored timer, so it runs on while the game is closed.
/// </summary>
public class GuiShopItemFreeGems : GuiShopItem
{
    public const float VISUAL_REFRESH_DELAY = 1.0f;
    public const string CountdownMask = "{0:D2}:{1:D2}:{2:D2}";

    /// <summary>The gems were taken here (and whether it went well).</summary>
    public event Action<GuiShopItemFreeGems, bool>? ShouldReceiveReward;

    public GuiBounceButton?[] bounceCells = [];
    public Text? amountText;
    public Text? delayText;
    public Button? getForFreeButton;
    public GameObject? timerParent;

    private readonly Subscriptions pressing = new();
    private ShopItemFreeGems? gemsShopItem;
    private Timer? timer;
    /// <summary>
    /// Null until the first assignment, so even an initial false differs from it and sets up the
    /// buttons.
    /// </summary>
    private bool? isRewardAvailable;
    private float updateDelay;
    /// <summary>
    /// Seconds of the wait already elapsed, not seconds left; the countdown shows restoreSeconds
    /// minus this.
    /// </summary>
    private float timerOnScreen;
    private float restoreSeconds;
    private bool shouldShowFreeGemsPopup;

    /// <summary>
    /// Keeps the first record that casts successfully, so it stays null until the base Initialize
    /// has set shopItem.
    /// </summary>
    public ShopItemFreeGems? GemsShopItem => gemsShopItem ??= shopItem as ShopItemFreeGems;

    public bool ShouldShowFreeGemsPopup => shouldShowFreeGemsPopup;

    public bool IsRewardAvailable
    {
        get => isRewardAvailable ?? false;
        set
        {
            if (isRewardAvailable == value) return;
            isRewardAvailable = value;
            UpdateButtonsActive();
        }
    }

    public override Vector3 BuyButtonPosition => getForFreeButton.IsAlive() ? getForFreeButton!.Transform.Position : Transform.Position;

    public override void Initialize(ShopItemType shopItemType, string parentLayerName, int parentLayerOrder)
    {
        base.Initialize(shopItemType, parentLayerName, parentLayerOrder);
        shouldShowFreeGemsPopup = false;
        updateDelay = 0f;
        if (GemsShopItem is { } record && amountText.IsAlive())
            amountText!.Value = LocalisationManagerFormat(record.LocalizedTitle, record.Amount);
        timer = new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey);
        float left = 0f;
        if (timer.IsTimerActive)
        {
            // Started again with what is left, so this run's frame check stops it when the wait is over.
            left = (float)Math.Max(0.0, timer.TimeLeft.TotalSeconds);
            timer.Stop();
            timer.Start(left);
        }
        restoreSeconds = GemsShopItem?.RestoreSeconds ?? 0;
        // Turns time left into time elapsed: with a 3600 second wait and 1200.7 left, this is 3600
        // - 1200 = 2400, and the countdown opens at 1200. More time left than the whole wait gives
        // 0.
        timerOnScreen = timer.IsTimerActive ? Math.Max(0f, restoreSeconds - (int)left) : 0f;
        IsRewardAvailable = !timer.IsTimerActive;
        // Raised only if the gems are ready as the cell opens; a wait that ends later leaves it
        // false, and taking the gems clears it.
        shouldShowFreeGemsPopup = IsRewardAvailable;
        UpdateVisual();
        // Clearing first keeps a repeated Initialize from subscribing the handler twice, which
        // would run it twice a press.
        pressing.Clear();
        if (getForFreeButton is not null) pressing.Add(getForFreeButton, b => b.OnPressed += GetButton_OnPressed, b => b.OnPressed -= GetButton_OnPressed);
        foreach (var cell in bounceCells) cell?.Show(false);
    }

    private static string LocalisationManagerFormat(string text, int amount)
        => Prismfall.UI.Localisation.LocalisationManager.Format(text, [amount.ToString(CultureInfo.InvariantCulture)]);

    public override void Deinitialize()
    {
        pressing.Clear();
        if (ProposalManager.Instance is { } proposals) proposals.ShouldShowFreeGemsPopup = shouldShowFreeGemsPopup;
        foreach (var cell in bounceCells) cell?.Hide(true);
        base.Deinitialize();
    }

    protected override void OnDestroy() => pressing.Clear();

    // The countdown runs on real time, so a paused game does not freeze it.
    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        timerOnScreen += dt;
        if (updateDelay > VISUAL_REFRESH_DELAY) UpdateVisual();
        updateDelay += dt;
    }

    public string UITextTimeInfo
    {
        // Reading this has a side effect: it sets IsRewardAvailable from the timer, which swaps
        // button and countdown. The stored timer decides availability; the on-screen count only
        // supplies the text, held at zero if it runs out first.
        get
        {
            if (timer is null) return string.Empty;
            if (timer.IsTimerActive)
            {
                double s = Math.Round(restoreSeconds - timerOnScreen, MidpointRounding.ToEven);
                IsRewardAvailable = false;
                return CommonUtility.ToTotalHHMMSS(TimeSpan.FromSeconds(Math.Clamp(s, 0.0, TimeSpan.MaxValue.TotalSeconds - 1)), CountdownMask);
            }
            IsRewardAvailable = true;
            return string.Empty;
        }
    }

    public void UpdateVisual()
    {
        var text = UITextTimeInfo;
        if (delayText.IsAlive()) delayText!.Value = text;
        updateDelay = 0f;
    }

    public void UpdateButtonsActive()
    {
        CommonUtility.SetObjectActive(getForFreeButton?.GameObject, IsRewardAvailable);
        CommonUtility.SetObjectActive(timerParent, !IsRewardAvailable);
    }

    private void GetButton_OnPressed(object? sender, EventArgs args) => ReceiveReward();

    public void ReceiveReward()
    {
        // A second press stops here, because the UpdateVisual below has already made the reward
        // unavailable.
        if (!IsRewardAvailable || GemsShopItem is not { } record) return;
        StatisticsManager.Instance.AddGems(record.Amount, GemsClaimPlaceKeys.NONE);
        timer ??= new Timer(ShopItemFreeGems.FreeGemsOfferTimerKey);
        timer.Stop();
        timer.Start(restoreSeconds);
        // The gems and the wait go to disk together.
        CustomPlayerPrefs.Save();
        // Must be zeroed before UpdateVisual, since Update keeps adding to it while the gems wait
        // to be taken and the new countdown would otherwise start short.
        timerOnScreen = 0f;
        UpdateVisual();
        ItemWasReceived(true);
        shouldShowFreeGemsPopup = false;
        ShouldReceiveReward?.Invoke(this, true);
    }
}
