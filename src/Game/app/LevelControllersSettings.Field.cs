using Prismfall.Field;

namespace Prismfall.App;

// The picture's records in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public TargetZonesInfo.Settings[] targetZonesSettings = [];

    public TargetZonesInfo.Settings[] TargetZonesSettings => targetZonesSettings;
}
