namespace Prismfall.Engine.UI;

/// <summary>
/// Tells GridLayoutGroup which cell count is fixed, if either is.
/// </summary>
public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }
