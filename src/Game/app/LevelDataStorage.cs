namespace Prismfall.App;

/// <summary>The level libraries and the field size.</summary>
public sealed partial class DataStorage
{
    [AssetReference] public SequentLevelLibrary? sequentLibrary;
    [AssetReference] public RandomLevelLibrary? randomLevelLibrary;
    [AssetReference] public LevelFieldSettings? levelFieldSettings;

    public SequentLevelLibrary? SequentLibrary => sequentLibrary;
    public RandomLevelLibrary? RandomLevelLibrary => randomLevelLibrary;

    /// <summary>The field size; the authored asset, or the built-in size when it is missing.</summary>
    public LevelFieldSettings LevelFieldSettings => levelFieldSettings ??= new LevelFieldSettings();
}
