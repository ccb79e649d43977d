/*
 * Keeps one bomb offer's buy and cancel state and swaps its visuals to match. A press on either
 * button raises OnButtonPressed and changes nothing here; the state moves only when BuyElement or
 * CancelElementBuying is called from outside. Initialize supplies the cost type, count and price,
 * and leaves the state as it was, so a new element stays at None, with both groups of objects
 * hidden, until one of those two calls. Button handlers are attached while the element is enabled.
 */
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>
/// A bomb type of the before-level offer: bought with one press, handed back with a second while its showing lasts.
/// </summary>
public class ChooseBombBeforeMatchElement : ChooseBombElement
{
    public enum State
    {
        None = 0,
        ReadyToBuy = 1,
        Bought = 2,
    }

    public Button? buyButton;
    public Button? cancelBuyButton;
    public Text? priceText;
    /// <summary>How many bombs the element sells ("×2"); may be empty.</summary>
    public Text? countText;
    /// <summary>Shown while it can be bought for gems.</summary>
    public List<GameObject?> beforeBuyingGameObject = new();
    /// <summary>Shown while it is bought.</summary>
    public List<GameObject?> afterBuyingGameObject = new();
    public List<AnimationWithDelay> afterBuyingAnimations = new();
    public int currentPrice;

    /// <summary>The element, its type, its count and its price.</summary>
    public event Action<ChooseBombBeforeMatchElement, BombType, int, int>? OnButtonPressed;

    private readonly Subscriptions enabledEvents = new();

    public State CurrentState { get; private set; }
    public CostType CurrentCostType { get; private set; }
    /// <summary>A purchase of this showing may be handed back; the cancel button shows only then.</summary>
    public bool AllowCancelBuying
    {
        get => allowCancelBuying;
        set
        {
            allowCancelBuying = value;
            CommonUtility.SetObjectActive(cancelBuyButton?.GameObject, value);
        }
    }

    private bool allowCancelBuying = true;
    public int CurrentPrice => currentPrice;

    protected override void OnEnable()
    {
        if (buyButton is not null) enabledEvents.Add(buyButton, b => b.OnPressed += BuyButton_OnPressed, b => b.OnPressed -= BuyButton_OnPressed);
        if (cancelBuyButton is not null) enabledEvents.Add(cancelBuyButton, b => b.OnPressed += CancelBuyButton_OnPressed, b => b.OnPressed -= CancelBuyButton_OnPressed);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        enabledEvents.Clear();
    }

    /// <summary>
    /// The cost type is stored before the visuals are applied, because ApplyBeforeBuyingVisual
    /// reads it.
    /// </summary>
    public void Initialize(CostType costType, int bombsCount, int priceValue)
    {
        CurrentCostType = costType;
        count = bombsCount;
        currentPrice = priceValue;
        if (priceText.IsAlive()) priceText!.Value = priceValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countText.IsAlive()) countText!.Value = "×" + bombsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ApplyAfterBoughtVisual();
        ApplyBeforeBuyingVisual();
        foreach (var animation in afterBuyingAnimations) animation?.Initialize();
    }

    /// <summary>
    /// The bought objects appear at once, while the gem objects are refreshed from the callback
    /// handed to the animations. The list therefore needs an entry for the second half of the swap
    /// to happen; CancelElementBuying mirrors this.
    /// </summary>
    public void BuyElement()
    {
        CurrentState = State.Bought;
        ApplyAfterBoughtVisual();
        foreach (var animation in afterBuyingAnimations) animation?.Show(false, ApplyBeforeBuyingVisual);
    }

    public void CancelElementBuying()
    {
        CurrentState = State.ReadyToBuy;
        ApplyBeforeBuyingVisual();
        foreach (var animation in afterBuyingAnimations) animation?.Hide(false, ApplyAfterBoughtVisual);
    }

    private void ApplyAfterBoughtVisual()
    {
        foreach (var go in afterBuyingGameObject) CommonUtility.SetObjectActive(go, CurrentState == State.Bought);
    }

    /// <summary>
    /// Reads the state when it runs, not when the animation began: if a purchase is cancelled
    /// before Show's callback arrives, that callback sees ReadyToBuy and keeps the gem objects
    /// shown. A cost type other than Gems keeps them hidden in every state.
    /// </summary>
    private void ApplyBeforeBuyingVisual()
    {
        foreach (var go in beforeBuyingGameObject) CommonUtility.SetObjectActive(go, CurrentState == State.ReadyToBuy && CurrentCostType == CostType.Gems);
    }

    private void BuyButton_OnPressed(object? sender, EventArgs args) => OnButtonPressed?.Invoke(this, bombType, count, currentPrice);

    /// <summary>
    /// Raises the same event with the same arguments as the buy button, so a listener has to read
    /// CurrentState to tell a purchase from a cancellation.
    /// </summary>
    private void CancelBuyButton_OnPressed(object? sender, EventArgs args)
    {
        if (AllowCancelBuying) OnButtonPressed?.Invoke(this, bombType, count, currentPrice);
    }
}
