namespace Prismfall.App;

/// <summary>A level without a picture (the gem challenge); no library of the game deals one.</summary>
public sealed class NoMeshLevelSettings : BaseLevelSettings
{
    public override string LevelName => string.Empty;
}
