namespace Prismfall.UI.Cells;

/// <summary>Applies the ranges of shared cell settings to a cell of the matching kind.</summary>
public static class GuiCellAnimationUtill
{
    /// <summary>An offset entry on a position cell and a scale entry on a scale cell copy their ranges; other pairs copy nothing.</summary>
    public static void SetValues<T>(AnimationCellSettings<T>? settings, BaseGuiAnimatedCell? cell) where T : struct, Enum
    {
        switch (settings, cell)
        {
            case (AnimationOpacityCellSettings<T>, GUIAnimatedCellOpacity):
                return;
            case (AnimationOffsetCellSettings<T> offset, GuiAnimatedCellOffset offsetCell):
                offsetCell.SetInValue(offset.inOffset);
                offsetCell.SetOutValue(offset.outOffset);
                return;
            case (AnimationScaleCellSettings<T> scale, GuiAnimatedCellScale scaleCell):
                scaleCell.SetInValue(scale.inScale);
                scaleCell.SetOutValue(scale.outScale);
                return;
        }
    }

    /// <summary>
    /// Takes the shared entry's timing for one play of a paired cell: its duration for the direction is returned, its
    /// curve for the direction becomes the cell's in-curve, and its ranges are copied in.
    /// </summary>
    public static float ApplyOverride<T>(AnimationCellSettings<T> settings, BaseGuiAnimatedCell cell, bool isShowed) where T : struct, Enum
    {
        cell.SetInCurve(isShowed ? settings.showCurve : settings.hideCurve);
        SetValues(settings, cell);
        return isShowed ? settings.showDuration : settings.hideDuration;
    }
}
