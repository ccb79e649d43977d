/*
 * Plain holder without logic: Level's callbacks check only the set itself for null and use its
 * members unchecked, so each field they reach must be assigned before they run.
 */
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Field;

namespace Prismfall.App;

/// <summary>The in-level controller set that the level makes once and hands to every handler.</summary>
public sealed class IngameControllers
{
    /// <summary>
    /// Finishes its mesh-damage recalculation only when an exploded PremiumSmallBomb leaves no
    /// other live one among stoppedBomb's active bombs.
    /// </summary>
    public TargetZonesInfo zonesInfo = null!;
    public BombsTapticListner bombsTapticListner = null!;
    public ExplosionsController explosions = null!;
    public BombsOnLevelSoundController bombSounds = null!;
    public BombsUpdateController bombsUpdate = null!;
    public BombEnterExplodeController bombEnterExplode = null!;
    public LevelEffectsController levelEffects = null!;
    public StoppedBombController stoppedBomb = null!;
    public BombFlyHudController bombFlyHud = null!;
    public StaticBombsController staticBombs = null!;
    public BoostersController boosters = null!;
    public AreaContoller multiplyArea = null!;
    public LevelObstaclesController levelObstacle = null!;
    public LevelLastChanceController levelLastChance = null!;
    public BombsScaleOutContoller bombsScaleOut = null!;
    public MeshVisualCenterPointController meshVisualCenterPoint = null!;
    public PortalsLevelController levelPortals = null!;
    /// <summary>
    /// Recalculated from stoppedBomb's resting bombs at each stop until the level ends; cleared
    /// instead while bombs on the mesh are not shown.
    /// </summary>
    public BombChainsController bombChains = null!;
    public NearestMeshTrianglesController nearestMeshTriangle = null!;
}
