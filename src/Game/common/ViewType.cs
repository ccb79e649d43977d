namespace Prismfall.Common;

/// <summary>What a view of the view stack is.</summary>
public enum ViewType
{
    None = 0,
    Screen = 1,
    Popup = 2,
    Header = 3,
}
