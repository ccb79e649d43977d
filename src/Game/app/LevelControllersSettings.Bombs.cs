/*
 * Keeps a nullable tuning record for each bomb-side controller in a public field and pairs it with
 * a get-only property, through which readers can take the record but not replace it.
 */
using Prismfall.Bombs;

namespace Prismfall.App;

// The bombs' records in the controllers' settings.

public sealed partial class LevelControllersSettings
{
    public StoppedBombController.Settings? stoppedBombsControllerSettings;
    public BombsScaleOutContoller.Settings? bombsScaleOutContollerSettings;
    public BombsOnLevelSoundController.Settings? bomsSoundContollerSettings;

    public StaticBombsController.Settings? staticBombsControllerSettings;
    public BoostersController.Settings? boostersControllerSettings;

    /// <summary>
    /// Each read returns the field's current reference with no fallback, so a record that was not
    /// set reaches the caller as null.
    /// </summary>
    public StoppedBombController.Settings? StoppedBombsControllerSettings => stoppedBombsControllerSettings;
    public StaticBombsController.Settings? StaticBombsControllerSettings => staticBombsControllerSettings;
    public BoostersController.Settings? BoostersControllerSettings => boostersControllerSettings;
    public BombsScaleOutContoller.Settings? BombsScaleOutContollerSettings => bombsScaleOutContollerSettings;
    public BombsOnLevelSoundController.Settings? BomsSoundContollerSettings => bomsSoundContollerSettings;
}
