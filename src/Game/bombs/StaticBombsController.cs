using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The level's placed bombs: made from the level's records a short while after the field fills, scaled in, and
/// destroyed with whatever is left of them at the teardown. Once made they play like any other bomb.
/// </summary>
public sealed class StaticBombsController : ILevelEditor
{
    public const string SpawnTransformName = "StaticBombsParent";

    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds of a placed bomb's scale-in.</summary>
        public float appearBombDuration = 0.35f;
        /// <summary>Easing of the scale-in.</summary>
        public AnimationCurve? appearBombCurve;
        /// <summary>Seconds between the spawn call and the making of the bombs.</summary>
        public float staticBombsSpawnDelay = 0.5f;
    }

    private Transform? spawnTransform;
    private readonly Level level;
    private Settings currentSettings = new();
    private List<SimpleBomb> existedBombs = new();

    /// <summary>The records of the current level.</summary>
    public List<StaticBombInfo> BombsOnLevelInfo { get; set; } = new();

    public Transform? SpawnTransform => spawnTransform;
    public IReadOnlyList<SimpleBomb> ExistedBombs => existedBombs;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public StaticBombsController(Level level) => this.level = level;


    public void Initialize()
    {
        existedBombs = new List<SimpleBomb>();
        BombsOnLevelInfo = new List<StaticBombInfo>();
        currentSettings = DataStorage.Instance.ControllersSettings?.StaticBombsControllerSettings ?? new Settings();
        spawnTransform = level.CreateChildParent(SpawnTransformName);
    }

    public void AddStaticBombsInfo(List<StaticBombInfo>? newBombOnLevelInfo)
    {
        if (newBombOnLevelInfo is not null) BombsOnLevelInfo.AddRange(newBombOnLevelInfo);
    }

    public void SpawnBombsOnLevel(bool isImmediately, Action<List<StaticBombsInfoAndInstance>>? callback)
    {
        if (isImmediately) Spawn(callback);
        else Scheduler.Instance.CallMethodWithDelay(this, () => Spawn(callback), currentSettings.staticBombsSpawnDelay, false);
    }

    /// <summary>
    /// The level's elements are gone: its records go, and a spawn still waiting goes with them, so a level that ends
    /// within the spawn delay never makes its bombs in the next one.
    /// </summary>
    public void ClearBombsList()
    {
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        BombsOnLevelInfo.Clear();
    }

    public void Deinitialize()
    {
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        BombsOnLevelInfo.Clear();
        foreach (var bomb in existedBombs)
            if (bomb.IsAlive() && !bomb.IsReleased) bomb.Release();
        existedBombs.Clear();
        Tweens.Kill(this);
    }

    // The records are not used up: a second spawn makes the same bombs again.
    private void Spawn(Action<List<StaticBombsInfoAndInstance>>? callback)
    {
        // The bombs of earlier levels that went off or were scaled out are let go of, so an endless run keeps only the
        // placed bombs still on the field.
        existedBombs.RemoveAll(b => b.IsNull() || b.IsReleased);
        var made = new List<StaticBombsInfoAndInstance>();
        var meshPosition = level.MeshPosition;
        var content = ContentManager.InstanceIfExist;
        for (int i = BombsOnLevelInfo.Count - 1; i >= 0; i--)
        {
            var info = BombsOnLevelInfo[i];
            var place = new Vector3(info.offset.X + meshPosition.X, info.offset.Y + meshPosition.Y, 0f);
            var bomb = content?.CreateBomb(info.AddedBombType, place, Quaternion.Identity, spawnTransform, BombComeInPlacement.Pool, level);
            if (bomb is null) continue;
            made.Add(new StaticBombsInfoAndInstance(info, bomb));
            var t = bomb.Transform;
            var scale = t.LocalScale;
            t.LocalScale = CommonUtility.MINIMAL_SCALE;
            var tween = t.TweenScale(scale, currentSettings.appearBombDuration).SetId(this);
            if (currentSettings.appearBombCurve is { Length: > 0 } curve) tween.SetEase(curve);
            existedBombs.Add(bomb);
        }
        callback?.Invoke(made);
    }
}
