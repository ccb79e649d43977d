using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// A view's canvases in the view stack's order: the main canvas takes the order the stack gives, and each nested canvas
/// that overrides its layer order keeps its authored order on top of it. Screens and popups order themselves alike.
/// </summary>
public sealed class ViewCanvasOrder
{
    private readonly Dictionary<Canvas, int> authoredOrders = new();

    /// <summary>Keeps the authored order of each nested canvas, once, when the view wakes.</summary>
    public void Remember(IEnumerable<Canvas?> nestedCanvases)
    {
        foreach (var canvas in nestedCanvases)
            if (canvas.IsAlive()) authoredOrders.TryAdd(canvas!, canvas!.SortingOrder);
    }

    public void Apply(Canvas? mainCanvas, int sortingOrder)
    {
        if (mainCanvas.IsAlive()) mainCanvas!.SortingOrder = sortingOrder;
        foreach (var (canvas, order) in authoredOrders)
            if (canvas.IsAlive()) canvas.SortingOrder = order + sortingOrder;
    }

    /// <summary>The nested canvases go back to their authored orders.</summary>
    public void Reset()
    {
        foreach (var (canvas, order) in authoredOrders)
            if (canvas.IsAlive()) canvas.SortingOrder = order;
    }
}
