using Prismfall.Bombs;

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
    /// Makes at once whatever of the level is still being made over frames (a picture behind the result screen).
    /// Everything that plays, moves or takes the level away whole calls it first.
    /// </summary>
    public virtual void CompleteContent() { }

    /// <summary>
    /// Hides the level; must run <paramref name="callback"/> exactly once when done. The base has nothing of its own to
    /// hide and reports the level hidden at once: the level object waits for this answer before the next level runs.
    /// </summary>
    public virtual void HideLevel(Action? callback) => callback?.Invoke();

    public virtual void Deinitialize() { }

    public virtual void WinLevel() { }

    public virtual void LoseLevel() { }

    /// <summary>The developer's request to break what the level is won by (the picture) at once.</summary>
    public virtual void DestroyMesh() { }

    /// <summary>The developer's request to turn what the level is won by about its middle, counter-clockwise.</summary>
    public virtual void RotateMesh(float angle) { }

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

