/*
 * Pairs each offer controller's nullable tuning record, a settable field, with a get-only property
 * for its readers.
 */
using Prismfall.Economy;

namespace Prismfall.App;

// The offers' records in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public BombBeforeLevelController.Settings? bombBeforeLevelControllerSettings;
    public LevelLastChanceController.Settings? levelLastChanceControllerSettings;

    /// <summary>
    /// Evaluated on each read, so a record assigned later is seen, and an unset one gives null.
    /// </summary>
    public BombBeforeLevelController.Settings? BombBeforeLevelControllerSettings => bombBeforeLevelControllerSettings;
    public LevelLastChanceController.Settings? LevelLastChanceControllerSettings => levelLastChanceControllerSettings;
}
