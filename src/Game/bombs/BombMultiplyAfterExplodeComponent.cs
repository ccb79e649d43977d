using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// Splits its bomb into a fan of new bombs when it explodes: they come out drifting along the fan and get their real
/// speed a moment later. The fan turns with the direction the bomb flew when it stuck; a sticky wall disarms it, an
/// ability area swaps in the wider fan.
/// </summary>
[Serializable]
public sealed class BombMultiplyAfterExplodeComponent : BombActivateAfterExplodeComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Vector2>? startStickHandler;
    [NonSerialized] private Action<SimpleBomb, Obstacle>? enterObstacleHandler;
    [NonSerialized] private Action<SimpleBomb, Area>? enterAreaHandler;
    // Fans already shot, for the next explosions of any such bomb (one at every green explosion).
    private static readonly Stack<Volley> spareVolleys = new();

    [Serializable]
    public sealed class BombInfo
    {
        /// <summary>Degrees added to the direction of the bomb's flight.</summary>
        public float angleOffset;
        /// <summary>The new bomb's speed, units a second.</summary>
        public float velocityMagnitude;
        public BombType bombType;

        public BombInfo() { }

        public BombInfo(float angleOffset, float velocityMagnitude, BombType bombType)
        {
            this.angleOffset = angleOffset;
            this.velocityMagnitude = velocityMagnitude;
            this.bombType = bombType;
        }
    }

    /// <summary>The split bombs have their real speed: the exploded bomb's type and the bombs that still exist.</summary>
    public static event Action<BombType, IReadOnlyList<SimpleBomb>>? OnBombWasMultiplied;
    public static event Action<ParticleSystemHandler>? OnEffectStartPlaying;

    /// <summary>Seconds between the new bombs' creation and their real shot.</summary>
    public float multiplyDelay = 0.15f;
    public List<BombInfo> bombsInfo = new();
    /// <summary>The fan used once the bomb has passed an ability area.</summary>
    public List<BombInfo> abilityBombsInfo = new();
    public string multiplyEffectName = ParticleSystemKeys.FX_TRIO_BOMB_PARTING;

    [NonSerialized] private Vector2 lastVelocity;
    [NonSerialized] private bool shouldActivate = true;
    [NonSerialized] private bool shouldUseAbilityValue;

    public bool ShouldActivate => shouldActivate;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        Ahead(ref startStickHandler, StartStick, BombJoins.StartStick);
        Ahead(ref enterObstacleHandler, EnterObstacle, BombJoins.EnterObstacle);
        Ahead(ref enterAreaHandler, EnterArea, BombJoins.EnterArea);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        lastVelocity = Vector2.Zero;
        shouldActivate = true;
        shouldUseAbilityValue = false;
        Listen(startStickHandler ??= StartStick, BombJoins.StartStick);
        Listen(enterObstacleHandler ??= EnterObstacle, BombJoins.EnterObstacle);
        Listen(enterAreaHandler ??= EnterArea, BombJoins.EnterArea);
    }

    // A copy made ahead brings a fan for its one split a life: a blast setting several off at once took new ones in play.
    protected override void MakeAheadOn(SimpleBomb bomb)
    {
        base.MakeAheadOn(bomb);
        // Bounded: the spares outlive the copies and levels that made them.
        if (spareVolleys.Count < MostSpareVolleys) spareVolleys.Push(new Volley(Math.Max(bombsInfo.Count, abilityBombsInfo.Count)));
    }

    private const int MostSpareVolleys = 32;

    public override void ActivateAbility(Vector3 screenPosition)
    {
        if (!shouldActivate || mainBomb.IsNull()) return;
        var level = Level;
        var parent = level.IsAlive() ? level!.Transform : null;
        var at = mainBomb!.Transform.Position;
        var type = mainBomb.BombType;
        var fan = shouldUseAbilityValue ? abilityBombsInfo : bombsInfo;
        float baseAngle = lastVelocity == Vector2.Zero ? 0f : MathF.Atan2(lastVelocity.Y, lastVelocity.X);

        var volley = spareVolleys.Count > 0 ? spareVolleys.Pop() : new Volley(fan.Count);
        volley.Owner = this;
        volley.Type = type;
        volley.At = at;
        volley.Level = level;
        var content = ContentManager.InstanceIfExist;
        foreach (var info in fan)
        {
            if (info is null) continue;
            var bomb = content?.CreateBomb(info.bombType, at, Quaternion.Identity, parent, BombComeInPlacement.Pool, level);
            if (bomb is null) continue;
            float a = baseAngle + info.angleOffset * 0.017453292f;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // They drift out along the fan until the delayed shot gives them their speed.
            bomb.Shot(direction);
            volley.Made.Add((bomb, bomb.Life, direction, info.velocityMagnitude));
        }

        // The second shot belongs to the level, not to the bomb, which is gone by then; the level's teardown cancels it.
        object owner = (object?)level ?? this;
        Scheduler.Instance.CallWithDelay(owner, volley.Fire, multiplyDelay, false);
    }

    // Bombs set off or taken away in the meantime (even handed out again as others) are skipped; the event hears the
    // ones still flying.
    private void SecondShot(Volley volley)
    {
        var shot = volley.Shot;
        shot.Clear();
        foreach (var (bomb, life, direction, speed) in volley.Made)
        {
            if (bomb.IsNull() || !bomb.IsInitialized || !bomb.IsInLife(life)) continue;
            bomb.Shot(direction * speed);
            shot.Add(bomb);
        }
        var (type, at, level) = (volley.Type, volley.At, volley.Level);
        try { OnBombWasMultiplied?.Invoke(type, shot); }
        finally
        {
            volley.Made.Clear();
            shot.Clear();
            volley.Level = null;
            volley.Owner = null;
            spareVolleys.Push(volley);
        }
        var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(multiplyEffectName, false, at, Quaternion.Identity,
            level.IsAlive() ? level!.Transform : null, TransformMode.World, true);
        if (effect is null) return;
        effect.Play(true, true);
        OnEffectStartPlaying?.Invoke(effect);
    }

    // One explosion's fan waiting for its second shot.
    private sealed class Volley
    {
        public BombMultiplyAfterExplodeComponent? Owner;
        public readonly List<(SimpleBomb Bomb, int Life, Vector2 Direction, float Speed)> Made;
        public readonly List<SimpleBomb> Shot;
        public readonly Action Fire;
        public BombType Type;
        public Vector3 At;
        public Level? Level;

        public Volley(int bombs)
        {
            Made = new(bombs);
            Shot = new(bombs);
            Fire = () => Owner?.SecondShot(this);
        }
    }

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) lastVelocity = velocity;
    }

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        if (IsOwn(bomb) && obstacle.IsAlive() && obstacle.ObstacleType == ObstacleType.Sticky) shouldActivate = false;
    }

    private void EnterArea(SimpleBomb bomb, Area area)
    {
        if (IsOwn(bomb) && area.IsAlive() && area.AreaType == AreaType.AbilityArea) shouldUseAbilityValue = true;
    }
}
