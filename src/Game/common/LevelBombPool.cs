namespace Prismfall.Common;

/// <summary>A level's authored supply: counts per type and an optional designated first bomb.</summary>
[Serializable]
public class LevelBombPool
{
    public BombType firstBombType;
    public List<BombInfo> bombsInfo = new();
}
