namespace Prismfall.Bombs;

/// <summary>A bomb the level places on the picture before the first shot, at its offset from the picture's position.</summary>
[Serializable]
public sealed class StaticBombInfo : Prismfall.Field.EditorSpawnInfo
{
    /// <summary>Placed bombs are always the placed small green type.</summary>
    public BombType AddedBombType => BombType.StaticSmallGreen;
}
