using Prismfall.Controls;

namespace Prismfall.App;

// The catapult and HUD records in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public BombFlyHudController.Settings? bombFlyHudControllerSettings;

    public BombFlyHudController.Settings? BombFlyHudControllerSettings => bombFlyHudControllerSettings;
}
