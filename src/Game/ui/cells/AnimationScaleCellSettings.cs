using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>Shared settings of scaling cells: timing and the scales in and out.</summary>
[Serializable]
public class AnimationScaleCellSettings<T> : AnimationCellSettings<T> where T : struct, Enum
{
    public MinMaxVector3 inScale = new();
    public MinMaxVector3 outScale = new();
}
