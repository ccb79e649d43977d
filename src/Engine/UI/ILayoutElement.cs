namespace Prismfall.Engine.UI;

/// <summary>Something that reports the sizes it wants to a layout group. Values below 0 mean "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}
