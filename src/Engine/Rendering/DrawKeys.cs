namespace Prismfall.Engine.Rendering;

/// <summary>Where a command sorts within its pass: sorting layer value, order in layer, depth (far first).</summary>
public struct DrawKeys
{
    public int SortingLayer;
    public int SortingOrder;
    public float Depth;

    public DrawKeys(int sortingLayerValue, int sortingOrder, float depth)
    {
        SortingLayer = sortingLayerValue;
        SortingOrder = sortingOrder;
        Depth = depth;
    }
}
