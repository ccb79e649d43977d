using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>Shared settings of moving cells: timing and the offsets in and out.</summary>
[Serializable]
public class AnimationOffsetCellSettings<T> : AnimationCellSettings<T> where T : struct, Enum
{
    public MinMaxVector3 inOffset = new();
    public MinMaxVector3 outOffset = new();
}
