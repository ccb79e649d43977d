/*
 * Fills a dialog's title and message from localisation keys and closes it on OK;
 * GuiPopupManager.ShowDialogPopup runs Initialize before Show.
 */
using Prismfall.UI.Localisation;

namespace Prismfall.UI.Popups;

/// <summary>A title, a message and an OK button that closes it.</summary>
public class GuiDialogPopup : GuiPopup
{
    public LocalizationTextComponent? header;
    public LocalizationTextComponent? content;
    public Button? okButton;

    public void Initialize(string headerKey, string contentKey)
    {
        header?.SetKey(headerKey);
        content?.SetKey(contentKey);
    }

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        // Must follow base.Show, which clears shownEvents and would drop this join; base.Hide
        // clears them as hiding starts, so a second press during the hide does nothing.
        if (okButton is not null) shownEvents.Add(okButton, b => b.OnPressed += OkButton_OnPressed,
            b => b.OnPressed -= OkButton_OnPressed);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Hide(onFinished, isImmediately, delay);
    }

    /// <summary>
    /// Hides with animation and no delay; GuiPopup.OnHide then lets the manager destroy the popup.
    /// </summary>
    private void OkButton_OnPressed(object? sender, EventArgs args) => Hide();
}
