/*
 * Adds bomb settings to two partial classes: explosion and free-bomb assets to DataStorage, the
 * stopped-bomb controller's settings to LevelControllersSettings; each may be null, so readers
 * must check.
 */
using Prismfall.Bombs;

namespace Prismfall.App;

public sealed partial class DataStorage
{
    [AssetReference] public ExplosionSettings? explosionSettings;
    [AssetReference] public FreeBombDefaultSettings? freeBombDefeaultSettings;

    public FreeBombDefaultSettings? FreeBombDefaultSettingsData => freeBombDefeaultSettings;
}

public sealed partial class LevelControllersSettings
{
    public StoppedBombController.Settings? stoppedBombsControllerSettings;

    public StoppedBombController.Settings? StoppedBombsControllerSettings => stoppedBombsControllerSettings;
}
