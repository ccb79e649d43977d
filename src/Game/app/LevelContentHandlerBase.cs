using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.App;

/// <summary>
/// The rules of one shown level: the level object makes one per shown level by the kind of its settings, hands it the
/// controller set and calls it at each step of the level's life.
/// </summary>
public abstract class LevelContentHandlerBase
{
    public bool IsInitialized { get; private set; }
    public Level? ActualLevel { get; private set; }
    public IngameControllers? Controllers { get; private set; }

    public virtual void Initialize(BaseLevelSettings levelSettings, Level actualLevel, IngameControllers controllers)
    {
        ActualLevel = actualLevel;
        Controllers = controllers;
        IsInitialized = true;
    }

    /// <summary>
    /// Why the level these rules were initialised for cannot be played (its picture did not build, say); none when it
    /// can. The level object asks right after <see cref="Initialize"/> and does not show a level that cannot be played.
    /// </summary>
    public virtual string? CannotStartReason => null;

    public virtual void ShowLevel() { }

    /// <summary>
    /// Hides the level; must run <paramref name="callback"/> exactly once when done. The base has nothing of its own to
    /// hide and reports the level hidden at once: the level object waits for this answer before the next level runs.
    /// </summary>
    public virtual void HideLevel(Action? callback) => callback?.Invoke();

    public virtual void Deinitialize() { }

    public virtual void WinLevel() { }

    public virtual void LoseLevel() { }

    public virtual void StartLevel() { }

    public virtual void InitializeParams() { }

    public virtual void CheckBombsExplosions() { }

    public virtual void AllExplosionsEnded() { }

    public virtual void TurnWasEnded() { }

    public virtual void StartContollers() { }

    /// <summary>Removes the handler's event handlers; may run more than once for one level.</summary>
    public virtual void StopControllers() { }

    public virtual void StoppedBombController_RemovedActiveBomb(SimpleBomb simpleBomb) { }

    public abstract void ShowGlobalMap();

    public abstract void HideGlobalMap();

    public virtual void RunReplayTransition() { }

    /// <summary>The map screen's continue after a completed constellation; only picture levels have a map road.</summary>
    public virtual void ContinueConstellationsChange() { }
}

/// <summary>The in-level controller set that the level makes once and hands to every handler.</summary>
public sealed class IngameControllers
{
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
    public BombChainsController bombChains = null!;
    public NearestMeshTrianglesController nearestMeshTriangle = null!;
}

/// <summary>
/// Collects the effects that start playing during a level, so that the next level start (or the teardown) stops them
/// on the scheduler's next tick. Each is kept with the generation it had when it started: one that the recycling
/// sweep took back meanwhile (and perhaps handed to someone else) is left alone.
/// </summary>
public sealed class LevelEffectsController
{
    private List<PooledEffect> playedElements = new();
    private readonly List<ParticleSystem> playedMeshEffects = new();
    private Action<ParticleSystemHandler>? effectHandler;
    private Action<ParticleSystem>? meshEffectHandler;
    private readonly Subscriptions subscriptions = new();
    private Action? killStep;

    public IReadOnlyList<PooledEffect> PlayedElements => playedElements;

    public void Initialize()
    {
        playedElements = new List<PooledEffect>();
        effectHandler ??= Played;
        subscriptions.Clear();
        subscriptions.Listen(effectHandler, static h => BombPlayExplosionEffect.OnEffectStartPlaying += h,
            static h => BombPlayExplosionEffect.OnEffectStartPlaying -= h);
        subscriptions.Listen(meshEffectHandler ??= PlayedMesh,
            static h => MeshTriangle.OnMeshDestroyEffectStartPlaying += h,
            static h => MeshTriangle.OnMeshDestroyEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombPlayEffectAfterWallCollision.OnEffectStartPlaying += h,
            static h => BombPlayEffectAfterWallCollision.OnEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombFlyHudController.OnEffectStartPlaying += h,
            static h => BombFlyHudController.OnEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombMultiplyAfterExplodeComponent.OnEffectStartPlaying += h,
            static h => BombMultiplyAfterExplodeComponent.OnEffectStartPlaying -= h);
    }

    public void KillAllLevelEffects()
    {
        var scheduler = Scheduler.InstanceIfExist;
        if (scheduler is null) return;
        killStep ??= KillNow;
        scheduler.CallMethodWithDelay(this, killStep, 0f, true);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        KillAllLevelEffects();
    }

    private void Played(ParticleSystemHandler effect)
    {
        if (!effect.IsNull()) AddPlayed(effect.Lease);
    }

    // Leases of effects that went back to their pool are dropped before the list would grow, so a long level keeps
    // only what still plays (a busy level plays an effect at every bounce).
    private void AddPlayed(PooledEffect lease)
    {
        if (playedElements.Count == playedElements.Capacity) playedElements.RemoveAll(static e => !e.IsCurrent);
        playedElements.Add(lease);
    }

    private void PlayedMesh(ParticleSystem effect)
    {
        if (effect.IsNull()) return;
        // Pooled bursts are held by their generation like the others; a bare system is stopped as it is.
        var root = effect.GetComponentInParent<ParticleSystemHandler>(true);
        if (root is not null) AddPlayed(root.Lease);
        else playedMeshEffects.Add(effect);
    }

    private void KillNow()
    {
        foreach (var effect in playedElements)
        {
            if (!effect.IsCurrent) continue;
            effect.Stop();
            effect.Clear();
            effect.ReturnToPool();
        }
        playedElements.Clear();
        foreach (var ps in playedMeshEffects)
        {
            if (ps.IsNull()) continue;
            ps.Stop();
            ps.Clear();
        }
        playedMeshEffects.Clear();
    }
}

/// <summary>The size of the play field in world units.</summary>
public sealed class LevelFieldSettings
{
    public float levelWidth = 1080f;
    public float levelHeight = 1600f;
    public float ipadAdditionFieldHeight;

    public void InitializeIpadVariables(out float height, out float additionHeight)
    {
        height = levelHeight;
        additionHeight = ipadAdditionFieldHeight;
    }

    public void InitializeVariables(out float width, out float height)
    {
        width = levelWidth;
        height = levelHeight;
    }
}
