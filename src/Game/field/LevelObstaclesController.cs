using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The level's obstacles: spawned from the level's box records under "ObstaclesParent", scaled in together after the
/// spawn delay, then moving and swinging; every explosion asks the destructible walls for damage; an ability-powered
/// bomb removes the obstacle it enters; at the end of a level everything scales out.
/// </summary>
public sealed class LevelObstaclesController : IInitializable, ILevelEditor
{
    public const string SpawnTransformName = "ObstaclesParent";

    /// <summary>The obstacles' scale-in and scale-out.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Seconds before the obstacles scale in.</summary>
        public float spawnDelay = 0.3f;
        /// <summary>Seconds of the scale-in (at least 0.01).</summary>
        public float appearDuration = 0.35f;
        /// <summary>x scale factor over the scale-in, 0..1.</summary>
        public AnimationCurve appearCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        /// <summary>y (and z) scale factor over the scale-in, 0..1.</summary>
        public AnimationCurve appearYCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        /// <summary>Seconds of the scale-out (at least 0.01).</summary>
        public float outDuration = 0.25f;
        /// <summary>Seconds before the scale-out.</summary>
        public float outDelay;
        /// <summary>x factor over the scale-out, 0..1.</summary>
        public AnimationCurve outCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        /// <summary>y (and z) factor over the scale-out, 0..1.</summary>
        public AnimationCurve outYCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    private Transform? spawnTransform;
    private readonly Level level;
    private List<BoxObstacle> existedBoxObstacles = new();
    private Settings currentSettings = new();
    // The explosions while the controller lives; the abilities' damage while a level's obstacles stand.
    private readonly Subscriptions explosions = new();
    private readonly Subscriptions abilityDamage = new();
    private Action<Obstacle>? onDamageObstacle;
    // Each obstacle's scale-out, made as it is spawned: a won level's clean-up made every one's closure and calls, and
    // one more for the settings even with no obstacle.
    private readonly List<ScaleOut> scaleOuts = new();

    /// <summary>The obstacles on the field (the level shows them as <see cref="Level.ObstacleComponents"/>).</summary>
    public List<Obstacle> ExistedObstacles { get; set; } = new();

    public Transform? SpawnTransform => spawnTransform;
    /// <summary>A controller of <paramref name="level"/>, whose objects go under it.</summary>
    public LevelObstaclesController(Level level) => this.level = level;


    public void Initialize()
    {
        existedBoxObstacles = new List<BoxObstacle>();
        ExistedObstacles = new List<Obstacle>();
        scaleOuts.Clear();
        currentSettings = DataStorage.Instance.ControllersSettings?.LevelObstaclesControllerSettings ?? new Settings();
        spawnTransform = level.CreateChildParent(SpawnTransformName);
        explosions.Clear();
        explosions.Add(() => SimpleBomb.OnBombExploded += SimpleBomb_OnBombExploded,
            () => SimpleBomb.OnBombExploded -= SimpleBomb_OnBombExploded);
    }

    /// <summary>The level's teardown: the explosion handler goes, and so does the ability-damage one of a level still running.</summary>
    public void Deinitialize()
    {
        explosions.Clear();
        abilityDamage.Clear();
    }

    public void CreateLevelObstacles(List<BoxObstacleSettings>? records, bool isImmediately)
    {
        // The handler is made once: leaving at the won level's clean-up made it anew for its removal.
        if (abilityDamage.Count == 0)
            abilityDamage.Listen(onDamageObstacle ??= DamageObstaclePowerableComponent_OnDamageObstacle,
                static h => DamageObstaclePowerableComponent.OnDamageObstacle += h, static h => DamageObstaclePowerableComponent.OnDamageObstacle -= h);
        float delay = isImmediately ? 0f : currentSettings.spawnDelay;
        var chain = new List<(BoxObstacle Obstacle, Vector3 EndScale)>();
        var content = ContentManager.InstanceIfExist;
        if (records is not null && content is not null)
        {
            foreach (var record in records)
            {
                if (record is null) continue;
                var obstacle = content.CreateBoxObstacle(record.type, record.offset, spawnTransform);
                if (obstacle is null) continue;
                obstacle.Level = level;
                obstacle.UpdateSettings(record);
                ExistedObstacles.Add(obstacle);
                existedBoxObstacles.Add(obstacle);
                scaleOuts.Add(new ScaleOut(obstacle));
                var root = obstacle.VisualRoot ?? obstacle.Transform;
                chain.Add((obstacle, root.LocalScale));
                root.LocalScale = CommonUtility.MINIMAL_SCALE;
            }
        }
        Scheduler.Instance.CallMethodWithDelay(this, () =>
        {
            foreach (var (obstacle, endScale) in chain) Appear(obstacle, endScale);
        }, delay, false);
    }

    // An obstacle removed or destroyed before its turn came has nothing left to show.
    private void Appear(BoxObstacle obstacle, Vector3 endScale)
    {
        if (obstacle.IsNull() || !ExistedObstacles.Contains(obstacle)) return;
        var root = obstacle.VisualRoot ?? obstacle.Transform;
        var s = currentSettings;
        float min = CommonUtility.MINIMAL_SCALE_MULTIPLIER;
        Tweens.Value(0f, 1f, MathF.Max(s.appearDuration, 0.01f), x =>
            {
                float y = MathUtil.LerpUnclamped(min, endScale.Y, s.appearYCurve.Evaluate(x));
                root.LocalScale = new Vector3(MathUtil.LerpUnclamped(min, endScale.X, s.appearCurve.Evaluate(x)), y, y);
            })
            .SetTarget(root)
            .SetId(this)
            .OnComplete(() =>
            {
                if (obstacle.IsNull()) return;
                obstacle.Initialize();
                obstacle.ShowEffect();
            });
        if (obstacle is AnimatedBoxObstacle animated) animated.RunIdleAnimation();
        else if (obstacle is DestructibleStickyWall destructible) destructible.RunIdleAnimation();
    }

    public void DestroyAllObstacles(bool isImmediately)
    {
        abilityDamage.Clear();
        foreach (var obstacle in ExistedObstacles)
        {
            if (obstacle.IsNull()) continue;
            if (obstacle is IEffectHandler effects) effects.HideEffect();
            if (isImmediately)
            {
                obstacle.DestroyObstacle();
                continue;
            }
            var solid = obstacle.Collider2D;
            if (solid.IsAlive()) solid!.Enabled = false;
            var trigger = obstacle.Trigger2D;
            if (trigger.IsAlive()) trigger!.Enabled = false;
            var s = currentSettings;
            var scaleOut = ScaleOutOf(obstacle);
            scaleOut.Begin(s);
            Tweens.Value(0f, 1f, MathF.Max(s.outDuration, 0.01f), scaleOut.Step)
                .SetDelay(s.outDelay)
                .SetTarget(obstacle.Transform)
                .SetId(this)
                .OnComplete(scaleOut.End);
        }
        existedBoxObstacles.Clear();
        ExistedObstacles.Clear();
        scaleOuts.Clear();
    }

    // By reference; an obstacle not spawned here (none is, today) gets its own.
    private ScaleOut ScaleOutOf(Obstacle obstacle)
    {
        foreach (var scaleOut in scaleOuts)
            if (ReferenceEquals(scaleOut.Obstacle, obstacle)) return scaleOut;
        return new ScaleOut(obstacle);
    }

    private sealed class ScaleOut
    {
        public readonly Obstacle Obstacle;
        public readonly Action<float> Step;
        public readonly Action End;
        private Settings settings = new();
        private Transform? shrinking;
        private Vector3 start;

        public ScaleOut(Obstacle obstacle)
        {
            Obstacle = obstacle;
            Step = Apply;
            End = obstacle.DestroyObstacle;
        }

        public void Begin(Settings s)
        {
            settings = s;
            shrinking = Obstacle.Transform;
            start = shrinking.LocalScale;
        }

        private void Apply(float x)
        {
            var s = settings;
            if (shrinking is null) return;
            float min = CommonUtility.MINIMAL_SCALE_MULTIPLIER;
            float y = MathUtil.LerpUnclamped(start.Y, min, s.outYCurve.Evaluate(x));
            shrinking.LocalScale = new Vector3(MathUtil.LerpUnclamped(start.X, min, s.outCurve.Evaluate(x)), y, y);
        }
    }

    private void DamageObstaclePowerableComponent_OnDamageObstacle(Obstacle obstacle)
    {
        if (obstacle.IsNull()) return;
        ExistedObstacles.Remove(obstacle);
        if (obstacle is BoxObstacle box) existedBoxObstacles.Remove(box);
        for (int i = 0; i < scaleOuts.Count; i++)
            if (ReferenceEquals(scaleOuts[i].Obstacle, obstacle)) { scaleOuts.RemoveAt(i); break; }
        obstacle.DestroyObstacle();
    }

    // Every destructible wall hears every explosion; each decides for itself what the blast reaches.
    private void SimpleBomb_OnBombExploded(SimpleBomb bomb)
    {
        for (int i = 0; i < ExistedObstacles.Count; i++)
            if (ExistedObstacles[i] is DestructibleStickyWall wall && wall.IsAlive()) wall.ApplyDamage(bomb);
    }
}
