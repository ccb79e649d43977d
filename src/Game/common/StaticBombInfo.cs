namespace Prismfall.Common;

/// <summary>A bomb the level places on the picture before the first shot, at its offset from the picture's position.</summary>
[Serializable]
public sealed class StaticBombInfo : EditorSpawnInfo
{
    /// <summary>Placed bombs are always the placed small green type.</summary>
    public BombType AddedBombType => BombType.StaticSmallGreen;
}
