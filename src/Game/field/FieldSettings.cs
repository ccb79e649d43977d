using Prismfall.Field;

namespace Prismfall.App;

// The picture's settings in the registry and in the controllers' record.

public sealed partial class DataStorage
{
    [AssetReference] public NodeStarsSettings? nodeStarsInfo;

    public NodeStarsSettings? NodeStarsInfo => nodeStarsInfo;
}

public sealed partial class LevelControllersSettings
{
    public TargetZonesInfo.Settings[] targetZonesSettings = [];

    public TargetZonesInfo.Settings[] TargetZonesSettings => targetZonesSettings;
}
