namespace Prismfall.Common;

/// <summary>Everything the view stack orders for drawing.</summary>
public interface IView
{
    ViewType Type { get; }
    int SortingOrder { get; set; }
    float ZPosition { get; set; }
    void SetVisualOrderSettings();
    void ResetVisualOrderSettings();
}
