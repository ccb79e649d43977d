using Prismfall.Engine.UI;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>A screen whose real one is not built yet: it shows its title on a plain panel.</summary>
public sealed class PlaceholderScreen : BaseLevelScreen
{
    public string title = string.Empty;
    public Canvas? mainCanvas;

    public override void SetVisualOrderSettings()
    {
        if (mainCanvas is not null) mainCanvas.SortingOrder = SortingOrder;
    }
}

/// <summary>The header until the real one exists: a bar over the top of the screens.</summary>
public sealed class PlaceholderHeader : UniversalScreen
{
    public Canvas? mainCanvas;

    public override void SetVisualOrderSettings()
    {
        if (mainCanvas is not null) mainCanvas.SortingOrder = SortingOrder;
    }
}
