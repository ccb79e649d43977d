namespace Prismfall.Common;

/// <summary>Bombs offered, bought or granted by the offers.</summary>
public class FreeBombInfo
{
    public BombType bombType;
    public int bombsCount;
    public BombComeInPlacement comeInPlacement;
}
