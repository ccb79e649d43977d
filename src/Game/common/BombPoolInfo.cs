namespace Prismfall.Common;

/// <summary>The queue, front at index 0, and the type that stood in front right after it was built.</summary>
public class BombPoolInfo
{
    public List<BombInfo> bombsInfos;
    public BombType firstBombType;

    public BombPoolInfo() => bombsInfos = new List<BombInfo>();

    public BombPoolInfo(BombPoolInfo info)
    {
        bombsInfos = new List<BombInfo>(info.bombsInfos);
        firstBombType = info.firstBombType;
    }
}
