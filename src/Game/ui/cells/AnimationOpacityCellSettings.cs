namespace Prismfall.UI.Cells;

/// <summary>Shared settings of fading cells: timing only.</summary>
[Serializable]
public class AnimationOpacityCellSettings<T> : AnimationCellSettings<T> where T : struct, Enum;
