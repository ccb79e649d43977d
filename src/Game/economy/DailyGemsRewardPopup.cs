using Prismfall.UI;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>Offers the day's gems; Get claims them and closes, the close cross claims nothing.</summary>
public class DailyGemsRewardPopup : GuiPopup
{
    /// <summary>The amount, as the text's one parameter.</summary>
    public LocalizationTextComponent? gemsCountLocalization;
    public Button? getButton;

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        gemsCountLocalization?.SetParams(ProposalManager.Instance.DailyGemsReward.Reward);
        if (getButton is not null) shownEvents.Add(getButton, b => b.OnPressed += GetButton_OnPressed, b => b.OnPressed -= GetButton_OnPressed);
    }

    private void GetButton_OnPressed(object? sender, EventArgs args)
    {
        // Heard once: the claim goes before the popup has hidden.
        shownEvents.Clear();
        ProposalManager.Instance.DailyGemsReward.ClaimReward();
        Hide();
    }
}
