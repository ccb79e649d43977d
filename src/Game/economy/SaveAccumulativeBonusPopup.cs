using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Fx;
using Prismfall.UI;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>
/// The level is about to be lost with a win streak at stake: the player keeps the streak for gems, or closes the popup
/// and loses it. Whatever hides the popup, the level is then lost.
/// </summary>
public class SaveAccumulativeBonusPopup : GuiPopup
{
    public const string PriceKey = "Save_Progress_Popup_Price";

    /// <summary>The picture of the streak's step.</summary>
    public Image? contentImage;
    public Button? forGemsButton;
    public Text? priceText;
    public IdleEffectInfo effectInfo = new();
    public int price;

    private bool isAnswered;

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        var bonus = AccumulativeBonusManager.Instance;
        if (contentImage.IsAlive())
        {
            contentImage!.Sprite = bonus.BonusSettings.GetPopupContentSprite(bonus.CurrentIterationValue);
            if (contentImage.Sprite is not null) contentImage.SetNativeSize();
        }
        price = FirebaseManager.GetRemoteSettingsInt(PriceKey);
        if (priceText.IsAlive()) priceText!.Value = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        isAnswered = false;
        bonus.ResetOnGameQuitStartListener();
        base.Show(popup =>
        {
            effectInfo?.CreateAndPlayEffect(SortingOrder);
            onFinished?.Invoke(popup);
        }, isImmediately, delay);
        shownEvents.Add(() => ViewManager.OnViewInfosChanged += UpdateEffectOrder, () => ViewManager.OnViewInfosChanged -= UpdateEffectOrder);
        if (forGemsButton is not null) shownEvents.Add(forGemsButton, b => b.OnPressed += GemsButton_OnPressed, b => b.OnPressed -= GemsButton_OnPressed);
        shownEvents.Listen<Action>(BonusEnded, h => AccumulativeBonusManager.OnBonusEnded += h, h => AccumulativeBonusManager.OnBonusEnded -= h);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        AccumulativeBonusManager.InstanceIfExist?.ResetOnGameQuitFinishListener();
        base.Hide(popup =>
        {
            effectInfo?.StopEffect();
            onFinished?.Invoke(popup);
        }, isImmediately, delay);
    }

    private void UpdateEffectOrder() => effectInfo?.UpdateSortingOrder(SortingOrder);

    // The window ran out while the player thought: nothing is left to keep.
    private void BonusEnded() => Hide();

    private void GemsButton_OnPressed(object? sender, EventArgs args)
    {
        if (isAnswered) return;
        var wallet = StatisticsManager.Instance;
        if (!wallet.TryRemoveGems(price, GemsSpendPlaceKeys.SAVE_PROGRESS))
        {
            // The popup stays open under the gems screen; coming back, the player may pay.
            GemsScreenEntry.Open(ScreenType.None, "SaveBonus");
            return;
        }
        isAnswered = true;
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.UpdateGemsCount(wallet.Gems, 0f);
        Hide();
    }

    public override void CloseButton_OnClick(object? sender, EventArgs args)
    {
        if (isAnswered) return;
        isAnswered = true;
        var bonus = AccumulativeBonusManager.InstanceIfExist;
        bonus?.ResetIterationValue(bonus.BonusSettings.resetDelayFromPopup);
        base.CloseButton_OnClick(sender, args);
    }

    protected override void OnDestroy()
    {
        AccumulativeBonusManager.InstanceIfExist?.ResetOnGameQuitFinishListener();
        base.OnDestroy();
    }
}
