using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>
/// A layout cell made larger on a device with a screen notch. The desktop reports none
/// (<see cref="Prismfall.Framework.CommonUtility.IsMonobrowDevice"/>), so screens and popups never call it there.
/// </summary>
public class IphoneXCellInfo : Behaviour
{
    /// <summary>Marks the cell as one sized for a notch.</summary>
    public bool isMonobrowSize;
    /// <summary>Added to the preferred height.</summary>
    public float additionalHeight;
    /// <summary>Added to the preferred width.</summary>
    public float additionalWidth;

    private LayoutElement? layoutElement;
    private float? initialHeight, initialWidth;

    /// <summary>The authored sizes plus the additions; calling it again gives the same sizes.</summary>
    public void RecalculateValues()
    {
        layoutElement ??= GameObject.GetComponent<LayoutElement>();
        if (layoutElement is null) return;
        initialHeight ??= layoutElement.PreferredHeight;
        initialWidth ??= layoutElement.PreferredWidth;
        layoutElement.PreferredHeight = initialHeight.Value + additionalHeight;
        layoutElement.PreferredWidth = initialWidth.Value + additionalWidth;
    }
}
