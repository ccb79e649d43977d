using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// The premium bomb's magazine: once the catapult has launched it, it fires its small homing bombs one after another
/// in a spray around the aim, each at least <see cref="minAngleDeltas"/> from the one before, then reports its rest.
/// </summary>
[Serializable]
public sealed class PremiumBombComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Vector2, SimpleBomb>? catapultShotHandler;
    [NonSerialized] private Action<float, float>? positionChangedHandler;
    /// <summary>Seconds between two small bombs.</summary>
    public float delayBetweenBombs = 0.07f;
    public int magazineCapacity = 6;
    public BombType shotBombType = BombType.PremiumSmallBomb;
    /// <summary>Half the spray's width around the aim, degrees.</summary>
    public float angleSpray = 30f;
    /// <summary>Least difference between two consecutive spray angles, degrees.</summary>
    public float minAngleDeltas = 10f;
    public string shotBombsSound = AudioKeys.InGame.ELECTRIC_APPEAR;
    /// <summary>The small bombs' reach, by the premium bomb's origin.</summary>
    public AffectedRadiusInfo[] shotBombAffectedRadiusInfos = [];

    [NonSerialized] private bool shouldSpawnBombs;
    [NonSerialized] private bool isLaunched;
    [NonSerialized] private float lastCatapultAngle;
    [NonSerialized] private float spawnBombsTimer;
    [NonSerialized] private int shotedCount;
    [NonSerialized] private float lastShotAngle;
    [NonSerialized] private bool hasWarnedOfRadius;
    [NonSerialized] private List<Collider2D>? volley;

    public bool IsAllBombsShoted => magazineCapacity - shotedCount <= 0;
    public float LastCatapultAngle => lastCatapultAngle;
    public float LastShotAngle => lastShotAngle;
    public int ShotedCount => shotedCount;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref catapultShotHandler, CatapultShot);
        Ahead(ref positionChangedHandler, DragController_OnCatapultPositionChanged);
        volley ??= new List<Collider2D>();
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        lastCatapultAngle = 0f;
        shouldSpawnBombs = false;
        isLaunched = false;
        spawnBombsTimer = 0f;
        shotedCount = 0;
        lastShotAngle = 0f;
        volley = null;
        var catapult = Level?.Catapult;
        if (catapult.IsAlive())
        {
            Listen(catapult!, catapultShotHandler ??= CatapultShot, BombJoins.CatapultShot);
            var drag = catapult!.dragController;
            if (drag.IsAlive()) Listen(drag!, positionChangedHandler ??= DragController_OnCatapultPositionChanged, BombJoins.CatapultAim);
        }
        hasWarnedOfRadius = false;
        var zones = Level?.Controllers?.zonesInfo;
        if (zones is not null)
        {
            zones.RecalculateAreas(RadiusFor(mainBomb.ComeInPlacement));
            zones.StartRecalculatingOnMeshDamage();
        }
    }

    protected internal override void MakeRoomOn(Controls.Catapult catapult)
    {
        RoomOn(catapult, ref catapultShotHandler, CatapultShot, BombJoins.CatapultShot);
        if (catapult.dragController.IsAlive())
            RoomOn(catapult.dragController!, ref positionChangedHandler, DragController_OnCatapultPositionChanged, BombJoins.CatapultAim);
    }

    public override void Deinitialize()
    {
        // The level stops the zones' rebuilding when the last small bomb has gone off; a magazine that fired none (its
        // level ended while it waited in the catapult) would leave the rebuilding running for good.
        if (shotedCount == 0) Level?.Controllers?.zonesInfo.FinishRecalculatingOnMeshDamage();
        base.Deinitialize();
    }

    /// <summary>The aim while the player pulls; the reports after the launch (the release's (90, −1)) are not the aim.</summary>
    public void DragController_OnCatapultPositionChanged(float angle, float forceMultiplier)
    {
        if (!isLaunched) lastCatapultAngle = angle;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (IsAllBombsShoted || !shouldSpawnBombs) return;
        spawnBombsTimer += deltaTime;
        if (spawnBombsTimer < delayBetweenBombs) return;
        spawnBombsTimer = 0f;
        Fire(NextSprayAngle(lastShotAngle, angleSpray, minAngleDeltas));
        if (!IsAllBombsShoted) return;
        shouldSpawnBombs = false;
        mainBomb?.BombStopped();
    }

    /// <summary>
    /// The next spray angle from the last: at least <paramref name="minDelta"/> from it, on a side that has room (the
    /// side beyond the spray's edge is never taken; with room on both, either by chance).
    /// </summary>
    public static float NextSprayAngle(float last, float spray, float minDelta)
    {
        if (last + minDelta > spray) return GameRandom.Range(-spray, last - minDelta);
        if (last - minDelta < -spray) return GameRandom.Range(last + minDelta, spray);
        return GameRandom.Value > 0.5f ? GameRandom.Range(last + minDelta, spray) : GameRandom.Range(-spray, last - minDelta);
    }

    private void Fire(float sprayAngle)
    {
        if (mainBomb.IsNull()) return;
        var placement = mainBomb!.ComeInPlacement;
        var bomb = ContentManager.InstanceIfExist?.CreateBomb(shotBombType, mainBomb.Transform.Position, Quaternion.Identity, mainBomb.Transform,
            placement, Level);
        lastShotAngle = sprayAngle;
        shotedCount++;
        if (bomb is null) return;
        bomb.SetAffectedRadius(RadiusFor(placement));
        // Never against the magazine it leaves, nor against the volley's other bombs it flies out among.
        var body = bomb.MainCollider;
        if (body.IsAlive())
        {
            volley ??= new List<Collider2D>();
            if (mainCollider.IsAlive()) volley.Add(mainCollider!);
            foreach (var other in volley)
                if (other.IsAlive() && other != body) Physics2D.IgnoreCollision(body!, other);
            volley.Remove(mainCollider!);
            volley.Add(body!);
        }
        float a = (lastCatapultAngle + sprayAngle) * 0.017453292f;
        bomb.Shot(new Vector2(MathF.Cos(a), MathF.Sin(a)));
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        isLaunched = true;
        shouldSpawnBombs = true;
        if (!string.IsNullOrEmpty(shotBombsSound)) SoundManager.InstanceIfExist?.PlaySound(shotBombsSound, false, false);
    }

    // A placement with no entry of its own takes the level's own bombs' one, with a warning.
    private float RadiusFor(BombComeInPlacement placement)
    {
        AffectedRadiusInfo? pool = null;
        foreach (var info in shotBombAffectedRadiusInfos)
        {
            if (info is null) continue;
            if (info.comeInPlacement == placement) return info.targetAffectedRadius;
            if (info.comeInPlacement == BombComeInPlacement.Pool) pool = info;
        }
        if (!hasWarnedOfRadius) CustomDebug.LogWarning($"Premium bomb has no small bomb radius for {placement}; using the {BombComeInPlacement.Pool} one");
        hasWarnedOfRadius = true;
        return pool?.targetAffectedRadius ?? BombWorldScale.PremiumSmallBlastRadius;
    }
}
