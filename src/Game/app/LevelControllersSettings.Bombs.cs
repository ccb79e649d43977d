using Prismfall.Bombs;

namespace Prismfall.App;

// The bombs' record in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public StoppedBombController.Settings? stoppedBombsControllerSettings;

    public StaticBombsController.Settings? staticBombsControllerSettings;
    public BoostersController.Settings? boostersControllerSettings;

    public StoppedBombController.Settings? StoppedBombsControllerSettings => stoppedBombsControllerSettings;
    public StaticBombsController.Settings? StaticBombsControllerSettings => staticBombsControllerSettings;
    public BoostersController.Settings? BoostersControllerSettings => boostersControllerSettings;
}
