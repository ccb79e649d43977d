/*
 * Controls the button that opens the bomb offer, in two independent halves. AllowOpenPopupOnClick
 * and ForbidOpenPopupOnClick decide whether a press does anything, while Show and Hide only
 * animate the button's cell in and out. A press goes to the controller, which opens the popup with
 * the current level's pack.
 */
using Prismfall.Framework;
using Prismfall.UI;
using Prismfall.UI.Cells;

namespace Prismfall.Economy;

/// <summary>The game screen's way to the bombs on sale: a button that opens the offer while the level goes on and bombs are left.</summary>
[Serializable]
public sealed class BuyBombsTray
{
    public Button? button;
    public AnimationWithDelay animatedCell = new();
    /// <summary>The offer is there in this level.</summary>
    public bool isAvailable;
    public bool isAllowedOpenPopup;

    [NonSerialized] private Subscriptions? pressing;

    private static BombBeforeLevelController? Controller => ProposalManager.InstanceIfExist?.BombBeforeLevelController;

    public void AllowOpenPopupOnClick()
    {
        // A second call must not add the handler again, or one press would open the offer twice.
        // Without a button the flag stays false, so a later call can still succeed.
        if (isAllowedOpenPopup || button is null) return;
        isAllowedOpenPopup = true;
        (pressing ??= new Subscriptions()).Add(button, b => b.OnPressed += Button_OnPressed, b => b.OnPressed -= Button_OnPressed);
    }

    public void ForbidOpenPopupOnClick()
    {
        // Forbidding also closes an offer that is already open.
        Controller?.HideBuyBombsPopup();
        pressing?.Clear();
        isAllowedOpenPopup = false;
    }

    private static void Button_OnPressed(object? sender, EventArgs args) => Controller?.ShowBuyBombsPopup(null);

    private BaseGuiAnimatedCell? Cell => animatedCell.guiCellAnimator;

    public void Show(bool isImmediately)
    {
        var cell = Cell;
        // A cell already shown or on its way in is left alone, so repeated calls do not restart
        // the animation.
        if (cell.IsNull() || cell!.AnimatedCellState is CellState.Showed or CellState.Showing) return;
        // The object is activated before its animation is set up and started.
        CommonUtility.SetObjectActive(cell.GameObject, true);
        cell.SetInDelay(animatedCell.comeInDelay);
        cell.SetInDuration(animatedCell.comeInDuration);
        cell.Show(isImmediately);
    }

    public void Hide(bool isImmediately)
    {
        var cell = Cell;
        // The mirror of Show: a cell already hidden or on its way out is left alone.
        if (cell.IsNull() || cell!.AnimatedCellState is CellState.Hidden or CellState.Hiding) return;
        cell.SetOutDelay(animatedCell.comeOutDelay);
        cell.SetOutDuration(animatedCell.comeOutDuration);
        cell.Hide(isImmediately);
    }
}
