using Prismfall.Platform.Networking;
using Prismfall.UI.Popups;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>Asks for a rating; Rate opens the store page (or says there is no internet), the close cross declines.</summary>
public class RateUsPopup : GuiPopup
{
    public Button? buttonRate;

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        if (buttonRate is null) return;
        // Without a store address to go to, the button would only refuse.
        buttonRate.Enabled = RateUsManager.Instance.IsRateUsUrlUsable;
        shownEvents.Add(buttonRate, b => b.OnPressed += ButtonRate_OnPressed, b => b.OnPressed -= ButtonRate_OnPressed);
    }

    private void ButtonRate_OnPressed(object? sender, EventArgs args)
    {
        if (!ReachabilityHandler.Instance.IsReachable)
        {
            GuiPopupManager.Instance.ShowDialogPopup(DialogPopupType.NoInternet, null);
            return;
        }
        var manager = RateUsManager.Instance;
        if (!manager.TryOpenStorePage()) return;
        manager.IsApplicationRated = true;
        SendPopupActionAnalytic(popupType, AnalyticsKeys.Buttons.RATE);
        Hide();
    }
}
