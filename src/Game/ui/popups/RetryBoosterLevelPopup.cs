namespace Prismfall.UI.Popups;

// A stand-in until the economy replaces it: the gem challenge's offer to play the field again, with the least it
// needs to be answered (try again, or close).

/// <summary>Offers another go at a gem challenge; <see cref="IsTryAgain"/> tells the level what the player chose.</summary>
public class RetryBoosterLevelPopup : GuiPopup
{
    public Button? tryAgainButton;

    public bool IsTryAgain { get; set; }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        if (tryAgainButton is not null) shownEvents.Add(tryAgainButton, b => b.OnPressed += TryAgain,
            b => b.OnPressed -= TryAgain);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Hide(onFinished, isImmediately, delay);
    }

    private void TryAgain(object? sender, EventArgs args)
    {
        IsTryAgain = true;
        Hide();
    }
}
