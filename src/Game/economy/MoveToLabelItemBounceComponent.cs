/*
 * Replays a cell's show animation whenever MoveItemsToLabelController reports an arrival of a
 * listed type. ItemFlyed hides the cell and shows it again; when that show ends, the cell's own
 * event calls TweenFinished, which hides it until the next arrival. Both handlers read the
 * settings afresh, and both subscriptions last only while the component is enabled.
 */
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>The header's gem icon bounces, and the phone vibrates, as each listed item arrives.</summary>
public class MoveToLabelItemBounceComponent : Behaviour
{
    [Serializable]
    public sealed class AnimationWithDelay
    {
        public BaseGuiAnimatedCell? guiCellAnimator;
    }

    public AnimationWithDelay animationGroups = new();
    public List<MoveItemsToLabelController.ItemType> itemsTypeForAnimation = new();

    private readonly Subscriptions subscriptions = new();

    private static BounceGemsComponentSettings Settings => GuiPopupManager.Instance.BounceHudGemsSettings;

    protected override void OnEnable()
    {
        subscriptions.Listen<Action<MoveItemsToLabelController.ItemType>>(ItemFlyed, h => MoveItemsToLabelController.OnItemFlyedToHud += h, h => MoveItemsToLabelController.OnItemFlyedToHud -= h);
        var cell = animationGroups.guiCellAnimator;
        // The cell is read once per enable: one assigned later still bounces, but its finished
        // show goes unheard until the component is enabled again.
        if (cell is not null) subscriptions.Listen<BaseGuiAnimatedCell, Action<bool>>(cell, TweenFinished, (c, h) => c.OnTweenFinished += h, (c, h) => c.OnTweenFinished -= h);
    }

    protected override void OnDisable() => subscriptions.Clear();

    private void ItemFlyed(MoveItemsToLabelController.ItemType type)
    {
        var cell = animationGroups.guiCellAnimator;
        // An empty list matches no type, so it gives neither bounce nor vibration.
        if (!itemsTypeForAnimation.Contains(type) || cell.IsNull()) return;
        var s = Settings;
        Apply(cell!, s);
        cell!.Hide(true);
        Apply(cell, s);
        cell.Show(false);
        VibrationManager.InstanceIfExist?.PlayVibration(s.vibration.CurrentPlatformVibrationInfo);
    }

    // Back to its resting pose once a bounce has played.
    private void TweenFinished(bool isShowed)
    {
        var cell = animationGroups.guiCellAnimator;
        // Only a finished show counts, so a finish reported for a hide never triggers another
        // Hide.
        if (!isShowed || cell.IsNull()) return;
        Apply(cell!, Settings);
        cell!.Hide(true);
    }

    private static void Apply(BaseGuiAnimatedCell cell, BounceGemsComponentSettings s)
    {
        cell.SetInDelay(s.delay);
        cell.SetInDuration(s.duration);
        cell.SetInCurve(s.curve);
    }
}
