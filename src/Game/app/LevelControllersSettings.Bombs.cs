using Prismfall.Bombs;

namespace Prismfall.App;

// The bombs' record in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public StoppedBombController.Settings? stoppedBombsControllerSettings;

    public StoppedBombController.Settings? StoppedBombsControllerSettings => stoppedBombsControllerSettings;
}
