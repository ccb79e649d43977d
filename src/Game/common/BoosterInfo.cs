using System.Numerics;

namespace Prismfall.Common;

/// <summary>A bubble of a level: where it floats (from the picture's position), what it holds and how many.</summary>
[Serializable]
public sealed class BoosterInfo
{
    public Vector3 offset;
    public int bombsCount;
    public BoosterType boosterType;
}
