using System.Numerics;

namespace Prismfall.Bombs;

// A stand-in until its subsystem replaces it.

[Serializable]
public sealed class BoosterInfo
{
    public Vector3 offset;
    public int bombsCount;
    public BoosterType boosterType;
}
