namespace Prismfall.Engine.UI;

/// <summary>Sets the sizes or places of rectangles: layout groups (children) and fitters (itself).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
