namespace Prismfall.Engine.UI;

/// <summary>
/// Picks whether GridLayoutGroup numbers its cells along rows or columns.
/// </summary>
public enum GridAxis { Horizontal = 0, Vertical = 1 }
