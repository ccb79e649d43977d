using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>Moves a nested canvas's sorting order with its owner's, so it keeps its authored offset from it.</summary>
[Serializable]
public sealed class DynamicCanvasOrderChanger
{
    /// <summary>The nested canvas moved.</summary>
    public Canvas? canvas;
    /// <summary>Sum of the shifts applied so far.</summary>
    public int additionalOrder;

    [NonSerialized] private int? lastChangedUIOrder;

    /// <summary>The owner's order changed to <paramref name="uiOrder"/>; without a canvas nothing happens.</summary>
    public void UpdateSortingOrder(int uiOrder)
    {
        if (canvas.IsNull()) return;
        int shift = uiOrder - (lastChangedUIOrder ?? 0);
        canvas!.SortingOrder += shift;
        additionalOrder += shift;
        lastChangedUIOrder = uiOrder;
    }
}
