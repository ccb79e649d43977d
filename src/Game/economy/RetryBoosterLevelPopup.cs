using Prismfall.UI;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>Offers another go at a gem challenge; <see cref="IsTryAgain"/> tells the level what the player chose.</summary>
public class RetryBoosterLevelPopup : GuiPopup
{
    public Button? tryAgainButton;

    public bool IsTryAgain { get; set; }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        if (tryAgainButton is not null) shownEvents.Add(tryAgainButton, b => b.OnPressed += TryAgain, b => b.OnPressed -= TryAgain);
    }

    private void TryAgain(object? sender, EventArgs args)
    {
        IsTryAgain = true;
        Hide();
    }
}
