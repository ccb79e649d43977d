using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The level's bubbles: made from the level's records a short while after the field fills, collected by a bomb's touch
/// or an explosion in reach (the added callbacks decide what that gives), and cleared away when the field goes.
/// </summary>
public sealed class BoostersController : ILevelEditor
{
    public const string SpawnTransformName = "BoostersParent";

    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds from the field's spawn to the making of the bubbles.</summary>
        public float startAppearDelay = 0.6f;
        /// <summary>Delay of the scale-out when the bubbles are cleared with a delay, seconds.</summary>
        public float disappearDelay = 0.5f;
        /// <summary>Duration of the scale-out, seconds.</summary>
        public float disppearDuration = 0.3f;
        /// <summary>Easing of the scale-out.</summary>
        public AnimationCurve? disppearCurve;
    }

    private Transform? spawnTransform;
    private readonly Level level;
    private List<Action<Booster>> boosterAddedCallbacks = new();
    private List<Action<int>> boosterSpawnedCallbacks = new();
    private List<Action> boosterDestroyedCallbacks = new();
    private List<BoosterInfo> boostersInfo = new();
    private List<Booster> existedBoosters = new();
    private Settings currentSettings = new();
    private readonly Subscriptions subscriptions = new();

    public int ExistedBoostersCount => existedBoosters.Count;

    public int ExistedGemsBoostersCount
    {
        get
        {
            int n = 0;
            foreach (var b in existedBoosters) if (b.IsAlive() && b.BoosterType == BoosterType.Gem) n++;
            return n;
        }
    }

    /// <summary>The bubbles on the field, in reverse authored order.</summary>
    public IReadOnlyList<Booster> ExistedBoosters => existedBoosters;

    /// <summary>The records still to be made into bubbles.</summary>
    public IReadOnlyList<BoosterInfo> PendingBoosters => boostersInfo;

    public Settings CurrentSettings => currentSettings;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public BoostersController(Level level) => this.level = level;


    public void Initialize()
    {
        boosterAddedCallbacks = new List<Action<Booster>>();
        boosterSpawnedCallbacks = new List<Action<int>>();
        boosterDestroyedCallbacks = new List<Action>();
        boostersInfo = new List<BoosterInfo>();
        existedBoosters = new List<Booster>();
        currentSettings = DataStorage.Instance.ControllersSettings?.BoostersControllerSettings ?? new Settings();
        spawnTransform = level.CreateChildParent(SpawnTransformName);
        if (subscriptions.Count == 0)
            subscriptions.Listen<Action<SimpleBomb, Booster>>(EnterTriggerBombComponent_OnEnterBooster,
                static h => EnterTriggerBombComponent.OnEnterBooster += h, static h => EnterTriggerBombComponent.OnEnterBooster -= h);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    }

    public void AddBoosterAddedCallback(Action<Booster> callback) => boosterAddedCallbacks.Add(callback);
    public void AddBoosterSpawnCallback(Action<int> callback) => boosterSpawnedCallbacks.Add(callback);
    public void AddBoosterDestroyCallback(Action callback) => boosterDestroyedCallbacks.Add(callback);

    /// <summary>Takes the level's records and makes their bubbles after the appear delay.</summary>
    public void AddAllBoostersInfo(List<BoosterInfo>? newBoostersInfo)
    {
        boostersInfo = newBoostersInfo is null ? new List<BoosterInfo>() : new List<BoosterInfo>(newBoostersInfo);
        Scheduler.Instance.CallMethodWithDelay(this, CreateLevelBoosters, currentSettings.startAppearDelay, false);
    }

    /// <summary>Makes the pending records into bubbles, last first; a record with no template makes none but still counts.</summary>
    public void CreateLevelBoosters()
    {
        var content = ContentManager.InstanceIfExist;
        for (int i = boostersInfo.Count - 1; i >= 0; i--)
        {
            var info = boostersInfo[i];
            var booster = content?.CreateBooster(info, spawnTransform);
            if (booster is not null)
            {
                booster.Level = level;
                booster.Initialize(info, 0f);
                existedBoosters.Add(booster);
            }
            boostersInfo.RemoveAt(i);
            BoosterSpawned(i);
        }
        SetBombsOnMeshVisible(Level.ShouldShowBombsOnMesh);
    }

    /// <summary>Collects every bubble within the bomb's reach plus the bubble's own radius.</summary>
    public void BombExplosion(SimpleBomb? bomb)
    {
        if (bomb.IsNull()) return;
        var at = bomb!.Transform.Position;
        float reach = bomb.AffectedRadius;
        for (int i = existedBoosters.Count - 1; i >= 0; i--)
        {
            if (i >= existedBoosters.Count) continue;
            var booster = existedBoosters[i];
            if (booster.IsNull() || !Level.ShouldShowBombsOnMesh) continue;
            if (Vector3.Distance(booster.Transform.Position, at) > reach + booster.BoosterRadius) continue;
            existedBoosters.RemoveAt(i);
            booster.DestroyBooster();
            BoosterAdded(booster);
        }
    }

    /// <summary>Collects one bubble a bomb touched; one already collected is not listed any more and is ignored.</summary>
    public void ExplodeBooster(Booster booster)
    {
        if (!Level.ShouldShowBombsOnMesh || !existedBoosters.Remove(booster)) return;
        BoosterAdded(booster);
        booster.DestroyBooster();
    }

    public void EnterTriggerBombComponent_OnEnterBooster(SimpleBomb bomb, Booster booster) => ExplodeBooster(booster);

    /// <summary>
    /// Clears the field of bubbles, collecting none. The flag works the reverse way of its name, as its callers rely
    /// on: true scales them out at once, false after the disappear delay. Bubbles still waiting to be made are dropped.
    /// </summary>
    public void DestroyAllBoosters(bool isWithDelay)
    {
        float delay = isWithDelay ? 0f : currentSettings.disappearDelay;
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        boostersInfo.Clear();
        while (existedBoosters.Count > 0)
        {
            var booster = existedBoosters[0];
            existedBoosters.RemoveAt(0);
            if (booster.IsAlive()) booster.Disappear(currentSettings.disppearDuration, currentSettings.disppearCurve, delay);
        }
    }

    public void SetBombsOnMeshVisible(bool shouldShow)
    {
        foreach (var booster in existedBoosters)
            if (booster.IsAlive()) booster.SetVisualEnable(shouldShow);
    }

    /// <summary>Turns every bubble about the picture's position by the angle, counter-clockwise.</summary>
    public void ForceRotate(float angleToRotate)
    {
        var anchor = level.MeshPosition;
        foreach (var booster in existedBoosters)
        {
            if (booster.IsNull()) continue;
            var p = booster.Transform.Position;
            var turned = CommonUtility.Rotate(new Vector2(p.X, p.Y), new Vector2(anchor.X, anchor.Y), angleToRotate);
            booster.Transform.Position = new Vector3(turned.X, turned.Y, 0f);
        }
    }

    // The callbacks are added only at the level's set-up; one added during a call waits for the next, without a copy.
    public void BoosterAdded(Booster booster)
    {
        var callbacks = boosterAddedCallbacks;
        for (int i = 0, n = callbacks.Count; i < n && i < callbacks.Count; i++) callbacks[i](booster);
    }

    public void BoosterSpawned(int turnNumber)
    {
        var callbacks = boosterSpawnedCallbacks;
        for (int i = 0, n = callbacks.Count; i < n && i < callbacks.Count; i++) callbacks[i](turnNumber);
    }

    public void BoosterDestroyed()
    {
        var callbacks = boosterDestroyedCallbacks;
        for (int i = 0, n = callbacks.Count; i < n && i < callbacks.Count; i++) callbacks[i]();
    }
}
