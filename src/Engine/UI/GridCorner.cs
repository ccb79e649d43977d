namespace Prismfall.Engine.UI;

/// <summary>
/// GridLayoutGroup decodes these numbers: odd means right, two upwards means lower.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
