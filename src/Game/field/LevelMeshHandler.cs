using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Map;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Field;

/// <summary>
/// The rules of a picture level: builds the picture, damages it where bombs explode, turns the damage into progress
/// by area, decides when a turn has ended, offers the last chance and the keep-streak bonus before a loss, and ends
/// the level as won or lost. One handler serves one level; a lost level is replayed with the same handler.
/// </summary>
public sealed partial class LevelMeshHandler : LevelContentHandlerBase
{
    public const float NeededPercentForLevelEnded = 1.0f;
    public const float DestroyOldMeshDelay = 1.0f;
    private const float DamageSoundInterval = 0.5f;

    /// <summary>Progress (0 to 1) and whether it should animate; raised at the start and after every damage.</summary>
    public static event Action<float, bool>? OnProgressChanged { add => progressHandlers.Add(value); remove => progressHandlers.Remove(value); }
    // Each premium magazine joins and leaves it for the aim zones, in every life of its pooled bomb: a list, not a multicast.
    internal static readonly EventList<Action<float, bool>> progressHandlers = new();

    /// <summary>Raised in the delayed end step of every level, won or lost.</summary>
    public static event Action? OnLevelEnd;

    private float previousPlayedDamageSoundTime;
    private bool allowShowLastChancePopup;
    private bool allowShowSaveBonusPopup;
    private SchedulerTask? endLevelWithChainedBombTask;
    private bool handlersRegistered;
    // The picture's damage, heard from the picture it was joined on.
    private readonly Subscriptions damageSubscription = new();
    private bool isPictureEmpty;
    // One end per start: a late explosion, a delayed end or an offer's answer may ask again.
    private bool isLevelEnding;
    private int startIndex;

    private Action<float, float>? meshDamagedHandler;
    private Action<SimpleBomb>? explodeRequestHandler;
    private readonly Subscriptions levelSubscriptions = new();
    private Action<SimpleBomb, List<SimpleBomb>>? allStoppedHandler;
    private Action<Booster>? boosterAddedHandler;

    public MeshDeformation? MeshDeformation { get; private set; }
    public int CurrentLevelIndex { get; private set; }
    public float MeshDestroyedFactor { get; private set; }
    public bool IsMeshDestroyed => MeshDestroyedFactor >= NeededPercentForLevelEnded;

    /// <summary>The picture has no area (its mesh did not load): the level is not started.</summary>
    public bool IsPictureEmpty => isPictureEmpty;

    public override string? CannotStartReason => isPictureEmpty ? "its picture has no area (the mesh is missing or damaged)" : null;

    public static void RaiseProgressChanged(float progress, bool withAnimation) => progressHandlers.Raise(progress, withAnimation);

    // ---- the level object's calls ----

    public override void Initialize(BaseLevelSettings levelSettings, Level actualLevel, IngameControllers controllers)
    {
        base.Initialize(levelSettings, actualLevel, controllers);
        if (levelSettings is LevelSettings settings)
        {
            var content = ContentManager.InstanceIfExist;
            var mesh = content is not null && !content.meshDeformationPrefab.IsNull()
                ? content.CreateMeshDeformation(actualLevel.Transform)
                : FieldTemplates.CreateMeshDeformation(actualLevel.Transform);
            MeshDeformation = mesh;
            // Made over the next frames: the level is shown hidden and started later (a result screen stands over it
            // meanwhile); whatever needs it whole completes it first.
            mesh?.InitializeInSteps(settings, actualLevel.LevelFieldBounds);
        }
        isPictureEmpty = MeshDeformation is null || !(MeshDeformation.AllSquare > 0f);
        controllers.meshVisualCenterPoint.Setup(levelSettings as LevelSettings);
        previousPlayedDamageSoundTime = 0f;
        AffectMeshVisibility(true);
    }

    public override void CompleteContent()
    {
        if (MeshDeformation is { } mesh && !mesh.IsNull()) mesh.CompleteBuild();
    }

    public override void InitializeParams()
    {
        CurrentLevelIndex = ProgressManager.Instance.LastPlayedLevelIndex;
        MeshDestroyedFactor = 0f;
    }

    public override void StartContollers()
    {
        var c = Controllers;
        var mesh = MeshDeformation;
        if (c is null || mesh is null) return;
        c.bombEnterExplode.Setup(mesh, c.stoppedBomb.StoppedBombs);
        var settings = ActualLevel?.levelSettings as LevelSettings;
        c.nearestMeshTriangle.Setup(mesh, settings?.linkedTriangleInfos);
        var linked = new List<MeshTriangle>(c.nearestMeshTriangle.CalculatedTriangles);
        linked.AddRange(c.nearestMeshTriangle.SetedTriangles);
        mesh.AffectMeshColliders(true);
        mesh.SetLinkedTriangles(linked);
    }

    public override void StartLevel()
    {
        var level = ActualLevel;
        if (level is null) return;
        if (isPictureEmpty)
        {
            CustomDebug.LogError($"Level '{level.levelSettings?.LevelName}' was not started: its picture has no area");
            return;
        }
        startIndex++;
        isLevelEnding = false;
        // The match's numbers for the bubbles' events are boxed now, after the level counted its match: the first
        // bubble boxed them in play.
        if (StatisticsManager.InstanceIfExist is { } stats) _ = (stats.MatchesCountParameter, stats.SessionsCountParameter);

        // The level comes in through its show transition, whose finish shows the picture and fills the field. Without
        // one (a restart after a loss) the picture is shown at once, never left hidden while collidable, and the field
        // is filled now, the first level of a first launch too, or it could never be played.
        var levels = LevelsManager.InstanceIfExist;
        var show = showTransition;
        showTransition = null;
        if (show is not null) show.Play(false);
        else
        {
            if (MeshDeformation is { } mesh && !mesh.IsMeshVisible) GreetPicture(mesh);
            level.SpawnElements();
            var cameras = CameraManager.InstanceIfExist;
            if (cameras is not null) cameras.EnabledTouches = true;
        }
        if (levels is not null) levels.IsFirstLevelInSession = false;

        endLevelWithChainedBombTask = null;
        allowShowLastChancePopup = allowShowSaveBonusPopup = true;
        progressHandlers.Raise(0f, false);
        RegisterHandlers();
    }

    public override void Deinitialize()
    {
        StopTransitions();
        UnregisterHandlers();
        UnregisterDamage();
        MeshDeformation?.Deinitialize();
    }

    public override void StopControllers()
    {
        MeshDeformation?.LevelEnded();
        UnregisterHandlers();
    }

    public override void AllExplosionsEnded() => TurnWasEnded();

    public override void TurnWasEnded()
    {
        var level = ActualLevel;
        if (level is null || isPictureEmpty) return;
        if (level.IsWaitingForBooster || level.Catapult?.AttachedBomb is not null || level.HasUserBombs) return;
        if (endLevelWithChainedBombTask is not null || IsMeshDestroyed || level.IsLevelEnded || isLevelEnding) return;
        Action? action = allowShowLastChancePopup ? showLastChance ??= ShowLastChancePopup
            : allowShowSaveBonusPopup ? showSaveBonus ??= ShowSaveBonusPopup : null;
        if (action is null) return;
        IsEndLevelAvailable(action);
    }

    // Made once: each turn's end made one of them anew.
    private Action? showLastChance, showSaveBonus;

    public override void CheckBombsExplosions()
    {
        var level = ActualLevel;
        if (level is not null && level.IsLevelEnded && !IsMeshDestroyed) level.ClearAnnouncerQueue();
    }

    /// <summary>The developer win: the picture broken at once, which wins through the progress rules.</summary>
    public override void WinLevel() => DestroyMesh();

    /// <summary>A damage as large as the field: every triangle breaks with its effects, as a bomb's would.</summary>
    public override void DestroyMesh()
    {
        var mesh = MeshDeformation;
        if (mesh is not null) mesh.DamageMesh(mesh.Transform.Position, 10000f, null);
    }

    /// <summary>The picture and the bubbles on it turn about the picture's middle; later damage meets them where they stand.</summary>
    public override void RotateMesh(float angle)
    {
        var mesh = MeshDeformation;
        if (mesh is null || mesh.IsNull()) return;
        var t = mesh.Transform;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        mesh.MarkLiveArraysStale();
        Controllers?.boosters.ForceRotate(angle);
    }

    public override void LoseLevel()
    {
        loseStart = startIndex;
        Scheduler.Instance.CallWithDelay(this, loseAfterDelay, Level.DebugLevelEndDelay, false);
    }

    private void LoseAfterDelay()
    {
        if (loseStart != startIndex) return;
        ActualLevel?.StopAllInteractions(false);
        LevelEnd(0f);
    }

    // ---- bombs and damage ----

    public void BombExploded(SimpleBomb bomb)
    {
        MeshDeformation?.DamageMesh(bomb.Transform.Position, bomb.AffectedRadius, bomb);
    }

    private void MeshDamaged(float currentSquare, float allSquare)
    {
        if (MeshDestroyedFactor >= NeededPercentForLevelEnded) return;
        // A picture without area has no progress; it never gets here (the level does not start), but never divide by 0.
        if (!(allSquare > 0f)) return;
        float previous = MeshDestroyedFactor;
        MeshDestroyedFactor = (allSquare - currentSquare) / allSquare;
        float now = Time.ElapsedTime;
        if (now - previousPlayedDamageSoundTime >= DamageSoundInterval && !MathUtil.Approximately(MeshDestroyedFactor, previous))
        {
            var key = SoundsSettingsContainer.Instance?.PolygonsExplosionSound;
            if (!string.IsNullOrEmpty(key)) SoundManager.InstanceIfExist?.PlaySound(key, false, false);
            previousPlayedDamageSoundTime = now;
        }
        if (MeshDestroyedFactor >= NeededPercentForLevelEnded) LevelEnd(ActualLevel?.LevelEndDelayAfterWin ?? 0f);
        progressHandlers.Raise(MeshDestroyedFactor, true);
    }

    private void ExplodeRequested(SimpleBomb bomb) => Controllers?.explosions.AddBombToExplosionQueue(bomb, 0f);

    private void AllActiveBombsStopped(SimpleBomb lastStoppedBomb, List<SimpleBomb> stoppedBombs)
    {
        if (lastStoppedBomb.IsNull() || Contains(DataStorage.NotExplodedAfterStopBombs, lastStoppedBomb.BombType)) return;
        Controllers?.explosions.AddBombToExplosionQueue(lastStoppedBomb, 0f);
    }

    private void BoosterAdded(Booster booster)
    {
        var stats = StatisticsManager.InstanceIfExist;
        if (stats is null || booster.IsNull()) return;
        // Filled anew for each bubble: the receivers read it during the call, and a bubble bursts in the middle of play.
        var parameters = boosterParameters;
        parameters.Clear();
        parameters["level_name"] = ProgressManager.Instance.LastPlayedLevelName;
        // The match's numbers boxed as they change, the rest kept: nothing is boxed at a bubble.
        parameters["match_number"] = stats.MatchesCountParameter;
        parameters["session_number"] = stats.SessionsCountParameter;
        parameters["move_nm"] = Boxed(ActualLevel?.CatapultShotsCount ?? 0);
        if (Booster.BombTypeByBoosterType(booster.BoosterType) != BombType.None)
        {
            stats.SendGameEvent("bomb_in_picture", parameters);
        }
        else if (booster.BoosterType == BoosterType.Gem)
        {
            parameters["amount_of"] = Boxed(booster.AddedCount);
            stats.SendGameEvent("gem_in_picture", parameters);
        }
        parameters.Clear();
    }

    private readonly Dictionary<string, object> boosterParameters = new(5);
    // A level's shot numbers and a bubble's counts, boxed once for the process: each bubble boxed them anew.
    private const int MostKeptNumber = 255;
    private static readonly object[] KeptNumbers = Enumerable.Range(0, MostKeptNumber + 1).Select(static i => (object)i).ToArray();

    private static object Boxed(int value) => value is >= 0 and <= MostKeptNumber ? KeptNumbers[value] : value;

    // ---- end of turn ----

    // The live bombs a turn's end looks at, kept: the list was made at every turn's end.
    private readonly List<SimpleBomb> liveAtTurnEnd = new(ExplosionsController.RestTrackingRoom);

    /// <summary>Runs the end-of-turn action now, after the chained bombs' delay, or not yet.</summary>
    public void IsEndLevelAvailable(Action allowEndLevelAction)
    {
        var c = Controllers;
        var level = ActualLevel;
        if (c is null || level is null) return;
        var live = liveAtTurnEnd;
        live.Clear();
        live.AddRange(c.stoppedBomb.ActiveBombs);
        var resting = c.stoppedBomb.StoppedBombs;
        bool allChained = true;
        bool liveAtAll = false;
        for (int i = 0; i < live.Count;)
        {
            var bomb = live[i];
            if (bomb.IsNull()) { live.RemoveAt(i); continue; }
            liveAtAll = true;
            if (!Contains(DataStorage.ChainedBombs, bomb.BombType)) allChained = false;
            if (resting.Contains(bomb) && Contains(DataStorage.NotExplodedAfterStopBombs, bomb.BombType)) live.RemoveAt(i);
            else i++;
        }
        bool needWaiting = !allChained || level.IsAnyBoosterOnLevel;
        if (!liveAtAll || (!c.explosions.IsExplode && live.Count == 0))
        {
            allowEndLevelAction();
            return;
        }
        if (needWaiting) return;
        chainedEndStart = startIndex;
        chainedEndAction = allowEndLevelAction;
        endLevelWithChainedBombTask = Scheduler.Instance.CallMethodWithDelay(this, endAfterChainedBombs ??= EndAfterChainedBombs,
            c.bombChains.DelayForEndLevelWithOnlyChainBomb(), false);
    }

    // The wait for the chained bombs keeps its action and start in fields: a closure over them was made at every
    // turn's end, scheduled or not.
    private int chainedEndStart;
    private Action? chainedEndAction, endAfterChainedBombs;

    private void EndAfterChainedBombs()
    {
        endLevelWithChainedBombTask = null;
        var action = chainedEndAction;
        chainedEndAction = null;
        // The level may have been won or ended while this waited.
        if (chainedEndStart != startIndex || IsMeshDestroyed || isLevelEnding || (ActualLevel?.IsLevelEnded ?? true)) return;
        action?.Invoke();
    }

    private void ShowLastChancePopup()
    {
        allowShowLastChancePopup = allowShowSaveBonusPopup = false;
        var c = Controllers;
        var level = ActualLevel;
        if (c is null || level is null) return;
        bool canShow = c.levelLastChance.CanShow;
        // The flag works the reverse way of its name: the bubbles go at once unless the offer is shown.
        c.boosters.DestroyAllBoosters(!canShow);
        if (!canShow)
        {
            LevelEnd(level.LevelEndDelayAfterLose);
            return;
        }
        offerStart = startIndex;
        c.levelLastChance.ShowLastChancePopup(offerTaken, offerDeclined);
    }

    // The level start the offer was made in (one a level), and its answers, made with the handler.
    private int offerStart;
    private readonly Action offerTaken, offerDeclined;
    // The finale's end and the level's end steps, made with the handler: they come in the middle of play. Each delayed
    // step reads the level start it was asked in (a level ends once a start).
    private readonly Action finaleFinished, endAfterDelay, loseAfterDelay;
    private int endStart, loseStart;

    public LevelMeshHandler()
    {
        offerTaken = OfferTaken;
        offerDeclined = OfferDeclined;
        finaleFinished = FinaleFinished;
        endAfterDelay = EndAfterDelay;
        loseAfterDelay = LoseAfterDelay;
    }

    private void OfferTaken()
    {
        if (offerStart == startIndex) allowShowSaveBonusPopup = true;
    }

    private void OfferDeclined()
    {
        if (IsStillLosable(offerStart)) LevelEnd(0f);
    }

    private void ShowSaveBonusPopup()
    {
        allowShowLastChancePopup = allowShowSaveBonusPopup = false;
        var level = ActualLevel;
        if (level is null) return;
        var bonus = AccumulativeBonusManager.InstanceIfExist;
        if (bonus is null || !bonus.IsSavePopupAvailable)
        {
            LevelEnd(level.LevelEndDelayAfterLose);
            return;
        }
        int start = startIndex;
        bonus.ShowSaveProgressPopup(() => { if (IsStillLosable(start)) LevelEnd(0f); });
    }

    /// <summary>An offer's answer may come after the picture was completed or the level ended: then it ends nothing.</summary>
    private bool IsStillLosable(int start) => start == startIndex && !IsMeshDestroyed && !isLevelEnding && !(ActualLevel?.IsLevelEnded ?? true);

    // ---- ending ----

    private void LevelEnd(float delay)
    {
        var level = ActualLevel;
        if (level is null || isLevelEnding) return;
        isLevelEnding = true;
        level.DisableBorderColliders();
        ProgressManager.Instance.IsLastLevelCompleted = IsMeshDestroyed;
        level.StopAllInteractions(IsMeshDestroyed);
        endStart = startIndex;
        Scheduler.Instance.CallWithDelay(this, endAfterDelay, Level.DebugLevelEndDelay + delay, false);
    }

    private void EndAfterDelay()
    {
        if (endStart == startIndex) EndStep();
    }

    /// <summary>Decided by the progress when it runs: a win that came while a loss was on its way wins.</summary>
    private void EndStep()
    {
        var level = ActualLevel;
        var mesh = MeshDeformation;
        if (level is null) return;
        if (IsMeshDestroyed)
        {
            // The level's own end follows the handler's, once the finale has played; a finale may report finished
            // inside the call, so the handler's end is raised before it starts.
            ProgressManager.Instance.IsLastLevelCompleted = true;
            level.StopAllInteractions(true);
            level.DestroyElementsAfter(level.DestroyElementsDelayAfterWin);
            OnLevelEnd?.Invoke();
            if (mesh is not null) mesh.PlayMeshBrokeEffect(finaleFinished, level.GlobalMap);
            else FinaleFinished();
            return;
        }
        level.IsLevelEnded = true;
        if (mesh is not null) RestoreMesh(mesh, false, null);
        OnLevelEnd?.Invoke();
    }

    private void FinaleFinished()
    {
        var level = ActualLevel;
        if (level is null || level.IsLevelEnded) return;
        var progress = ProgressManager.Instance;
        progress.SavePassedLevel();
        DataStorage.Instance.RandomLevelLibrary?.IncrementPlayedLevelsCountPerCycle();
        if (progress.IsAllLibraryLevelsCompleted) progress.IncrementBlackHoleLevelsPlayed();
        level.IsLevelEnded = true;
        LevelsManager.InstanceIfExist?.RunNextLevel();
    }

    // ---- showing and restoring ----

    public void AffectMeshVisibility(bool isVisible)
    {
        if (MeshDeformation is { } mesh) mesh.IsMeshVisible = isVisible;
    }

    // At once, greeted by its wave and shine; the colliders are on when it returns.
    private void GreetPicture(MeshDeformation mesh)
    {
        ShowMesh(mesh, true);
        mesh.MeshWaveController?.PlayWaveAnimation(null);
        mesh.ShinedMesh?.StartShine(0f);
    }

    public void ShowMesh(bool isImmediately)
    {
        if (MeshDeformation is { } mesh) ShowMesh(mesh, isImmediately);
    }

    public void ShowMesh(MeshDeformation mesh, bool isImmediately)
    {
        mesh.AffectMeshColliders(false);
        mesh.ShowMesh(isImmediately, () =>
        {
            if (mesh.IsNull()) return;
            mesh.AffectMeshColliders(true);
            // A new picture is swept by its shine once it stands.
            if (!isImmediately) mesh.ShinedMesh?.StartShine(0f);
        });
        if (!isImmediately) mesh.MeshWaveController?.PlayWaveAnimation(null);
    }

    public void RestoreMesh()
    {
        if (MeshDeformation is { } mesh) RestoreMesh(mesh, false, null);
    }

    public void RestoreMesh(MeshDeformation mesh, bool isImmediately, Action<MeshDeformation>? onRestoredCallback)
    {
        mesh.AffectMeshColliders(false);
        mesh.RestoreMesh(isImmediately, () =>
        {
            if (mesh.IsNull()) return;
            mesh.HideGrid();
            mesh.AffectMeshColliders(true);
            onRestoredCallback?.Invoke(mesh);
            mesh.ShinedMesh?.StartShine(0f);
        });
    }

    // ---- handlers ----

    private void RegisterHandlers()
    {
        if (handlersRegistered) return;
        handlersRegistered = true;
        RegisterDamage();
        explodeRequestHandler ??= ExplodeRequested;
        allStoppedHandler ??= AllActiveBombsStopped;
        boosterAddedHandler ??= BoosterAdded;
        ExplodeRequests.Listen(levelSubscriptions, explodeRequestHandler);
        levelSubscriptions.Listen(allStoppedHandler, static h => Level.OnAllActiveBombsStopped += h,
            static h => Level.OnAllActiveBombsStopped -= h);
        levelSubscriptions.Listen(boosterAddedHandler, static h => Level.OnBoosterAdded += h,
            static h => Level.OnBoosterAdded -= h);
    }

    private void UnregisterHandlers()
    {
        if (!handlersRegistered) return;
        handlersRegistered = false;
        UnregisterDamage();
        levelSubscriptions.Clear();
    }

    private void RegisterDamage()
    {
        if (damageSubscription.Count > 0 || MeshDeformation is null) return;
        damageSubscription.Listen(MeshDeformation, meshDamagedHandler ??= MeshDamaged,
            static (m, h) => m.OnMeshDamaged += h, static (m, h) => m.OnMeshDamaged -= h);
    }

    private void UnregisterDamage()
    {
        damageSubscription.Clear();
    }

    private static bool Contains(IReadOnlyList<BombType> list, BombType type)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == type) return true;
        return false;
    }
}
