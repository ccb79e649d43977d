using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// Drops a small bomb each time its bomb's speed falls through an authored share of its launch speed: a bounce or the
/// braking in the picture. Only a bomb the catapult launched has a launch speed to compare with.
/// </summary>
[Serializable]
public sealed class SpawnBombBySpeedComponent : BombActivateComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Vector2, SimpleBomb>? catapultShotHandler;
    [Serializable]
    public sealed class SpawnBombInfo
    {
        /// <summary>A share of the launch speed; one bomb drops each time the speed falls through it.</summary>
        public float speedFactor;

        public SpawnBombInfo() { }

        public SpawnBombInfo(float speedFactor) => this.speedFactor = speedFactor;
    }

    public static event Action<SimpleBomb>? OnMiniBombWasSpawned;

    /// <summary>Factor on the catapult's shot velocity that gives the reference launch velocity.</summary>
    public float initialVelocityMultiplier = 1f;
    public BombType spawnBombType = BombType.SmallGreen;
    public List<SpawnBombInfo> spawnBombsInfo = new();

    [NonSerialized] private bool isAbilityAvailable;
    [NonSerialized] private Catapult? cachedCatapult;
    [NonSerialized] private Vector2 startFlyVelocity;
    [NonSerialized] private float prevSpeedFactor;

    public Vector2 StartFlyVelocity => startFlyVelocity;

    protected override void MakeHandlersAhead()
    {
        base.MakeHandlersAhead();
        OwnShotAhead();
        Ahead(ref catapultShotHandler, CatapultShot);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isAbilityAvailable = false;
        startFlyVelocity = Vector2.Zero;
        prevSpeedFactor = 0f;
        SubscribeToOwnShot();
        cachedCatapult = Level?.Catapult;
        var catapult = cachedCatapult;
        if (catapult.IsAlive()) Listen(catapult!, catapultShotHandler ??= CatapultShot, BombJoins.CatapultShot);
    }

    protected internal override void MakeRoomOn(Catapult catapult) => RoomOn(catapult, ref catapultShotHandler, CatapultShot, BombJoins.CatapultShot);

    public override void UpdateComponent(float deltaTime)
    {
        if (!isAbilityAvailable) return;
        float reference = startFlyVelocity.Length();
        // A bomb shot by anything but the catapult never got a launch speed: with nothing to compare, nothing drops.
        if (!(reference > 0f)) return;
        float ratio = (mainBomb?.Velocity.Length() ?? 0f) / reference;
        foreach (var info in spawnBombsInfo)
            if (info is not null && prevSpeedFactor >= info.speedFactor && ratio < info.speedFactor) ActivateAbility(Vector3.Zero);
        prevSpeedFactor = ratio;
    }

    public override void ActivateAbility(Vector3 screenPosition)
    {
        if (!isAbilityAvailable || mainBomb.IsNull()) return;
        var bomb = SpawnAt(mainBomb!, spawnBombType, Level);
        if (bomb is not null) OnMiniBombWasSpawned?.Invoke(bomb);
    }

    /// <summary>The drop the spawning abilities share: the injection effect, then an unshot bomb resting where its owner is.</summary>
    internal static SimpleBomb? SpawnAt(SimpleBomb owner, BombType type, Level? level)
    {
        var at = owner.Transform.Position;
        ParticleSystemManager.InstanceIfExist?.PlaySystemOnce(ParticleSystemKeys.FX_SMALL_GREEN_BOMB_INJECTION, at, Quaternion.Identity,
            level.IsAlive() ? level!.Transform : null, TransformMode.World);
        var bomb = ContentManager.InstanceIfExist?.CreateBomb(type, at, Quaternion.Identity, owner.Transform.Parent, BombComeInPlacement.Pool, level);
        if (bomb is null) return null;
        // Made where its owner is, it must not knock the owner off its flight.
        if (bomb.MainCollider.IsAlive() && owner.MainCollider.IsAlive()) Physics2D.IgnoreCollision(bomb.MainCollider!, owner.MainCollider!);
        // It is made still and rests where it falls, after as long as a stick takes: dropped into the hole a cut has
        // just made it has no triangle to stick in, and would wait for the rest rule before it could chain. The wait
        // keeps it from resting (and being set off) within its owner's reach.
        (Framework.Scheduler.InstanceIfExist ?? Framework.Scheduler.Instance).CallWithDelay(bomb, bomb.StopIfStillUp, BombWorldScale.RedStoppingTime, false);
        return bomb;
    }

    protected override void OnOwnShot(Vector2 velocity) => isAbilityAvailable = true;

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        prevSpeedFactor = 1f;
        startFlyVelocity = velocity * initialVelocityMultiplier;
    }
}
