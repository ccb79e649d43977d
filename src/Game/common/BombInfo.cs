namespace Prismfall.Common;

/// <summary>A bomb type with a count and its origin: one queue entry (count 1), or a grant handed to the level.</summary>
[Serializable]
public class BombInfo
{
    public BombType bombType;
    public int count;
    public BombComeInPlacement comeInPlacement;

    public BombInfo() { }

    public BombInfo(BombType bombTypeValue, int countValue)
    {
        bombType = bombTypeValue;
        count = countValue;
    }

    public BombInfo(BombType bombTypeValue, int countValue, BombComeInPlacement comeInPlacementValue)
    {
        bombType = bombTypeValue;
        count = countValue;
        comeInPlacement = comeInPlacementValue;
    }

    public int FullCount => Math.Abs(count);
    public bool IsBombExist => count > 0;
}
