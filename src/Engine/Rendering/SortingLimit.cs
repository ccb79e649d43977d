namespace Prismfall.Engine.Rendering;

/// <summary>
/// A place in the draw order (sorting layer value, then order in layer). A snapshot drawn below it keeps only the
/// draws that sort before it: a popup's backdrop shows the interface under the popup, never the popup itself.
/// </summary>
public readonly record struct SortingLimit(int SortingLayer, int SortingOrder)
{
    /// <summary>Whether a draw with these keys sorts before the limit.</summary>
    public bool Keeps(int sortingLayer, int sortingOrder)
        => sortingLayer < SortingLayer || (sortingLayer == SortingLayer && sortingOrder < SortingOrder);
}
