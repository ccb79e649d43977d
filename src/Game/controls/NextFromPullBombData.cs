namespace Prismfall.Controls;

/// <summary>The next-bomb cell with a picture per bomb type.</summary>
[Serializable]
public class NextFromPullBombData : BombDefaultData
{
    public BombRootByTypeData[] bombRootByTypeDatas = [];
}
