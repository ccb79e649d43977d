using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>
/// The settings registry: one reference per tuning asset and level library, and the fixed bomb and screen lists that
/// several subsystems share. It is partial: each subsystem adds the references it reads in a file of its own beside this
/// one (DataStorage.Bombs.cs, DataStorage.Field.cs, ...), as a field marked <see cref="AssetReferenceAttribute"/>
/// (authored in DataStorage.json as the asset's resource path or inline) with a read operation of the name it is known by.
/// </summary>
public sealed partial class DataStorage : ScriptableSingleton<DataStorage>
{
    [AssetReference] public LevelControllersSettings? controllersSettings;

    public LevelControllersSettings? ControllersSettings => controllersSettings;

    public static readonly IReadOnlyList<BombType> AllowedPlayBombs = [BombType.Red, BombType.Green, BombType.Blue, BombType.Violet, BombType.Premium];

    public static readonly IReadOnlyList<BombType> ChainedBombs = [BombType.StaticSmallGreen, BombType.SmallGreen, BombType.SmallViolet];

    public static readonly IReadOnlyList<BombType> NotExplodedAfterStopBombs =
        [BombType.StaticSmallGreen, BombType.SmallGreen, BombType.SmallViolet, BombType.Violet];

    public static readonly IReadOnlyList<ScreenType> AllowedDebugSwitchScreenTypes = [ScreenType.GameScreen, ScreenType.ResultScreen, ScreenType.StartScreen];
}
