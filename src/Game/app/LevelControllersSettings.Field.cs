using Prismfall.Field;

namespace Prismfall.App;

// The field's records in the controllers' settings: the picture's aim zones and the obstacles, portals and areas.

public sealed partial class LevelControllersSettings
{
    public TargetZonesInfo.Settings[] targetZonesSettings = [];

    public LevelObstaclesController.Settings? levelObstaclesControllerSettings;
    public PortalsLevelController.Settings? portalsLevelControllerSettings;
    public AreaContoller.Settings? areaContollerSettings;

    public TargetZonesInfo.Settings[] TargetZonesSettings => targetZonesSettings;
    public LevelObstaclesController.Settings? LevelObstaclesControllerSettings => levelObstaclesControllerSettings;
    public PortalsLevelController.Settings? PortalsLevelControllerSettings => portalsLevelControllerSettings;
    public AreaContoller.Settings? AreaContollerSettings => areaContollerSettings;
}
