using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.UI.Cells;

/// <summary>
/// One asset of shared cell timing by role, for every popup and every screen: a cell paired with a role plays with
/// the role's entry instead of its own duration, curve and (for position and scale cells) ranges.
/// </summary>
public sealed class AnimatedCellVisualSettings : Asset
{
    public List<AnimationCellSettings<PopupControlType>> popupSettings = new();
    public List<AnimationCellSettings<ScreenControlType>> screenSettings = new();

    /// <summary>The first entry for the role; none when no entry has it.</summary>
    public AnimationCellSettings<PopupControlType>? SettingsByType(PopupControlType type) => First(popupSettings, type);

    public AnimationCellSettings<ScreenControlType>? SettingsByType(ScreenControlType type) => First(screenSettings, type);

    private static AnimationCellSettings<T>? First<T>(List<AnimationCellSettings<T>> list, T type) where T : struct, Enum
    {
        foreach (var entry in list)
            if (entry is not null && EqualityComparer<T>.Default.Equals(entry.controlType, type)) return entry;
        return null;
    }
}
