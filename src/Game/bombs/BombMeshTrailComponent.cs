/*
 * Each life gets its trail in Initialize, but this component sets the trail's ShouldEmit only in
 * Emit, which the bomb's own shot schedules. Deinitialize ends the trail and forgets it. Emit and
 * Deinitialize act only while the trail's MainBomb is still this bomb, so a trail that has passed
 * to another bomb is left alone.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// Gives the bomb its trail object (from the content registry's trail entry, under the level's trails parent) and
/// switches it on a little after the launch; a bomb launched without speed never trails.
/// </summary>
[Serializable]
public sealed class BombMeshTrailComponent : LogicBombComponent
{
    public Transform? baseAnchor;
    public float destroyDelay = 0.6f;
    /// <summary>
    /// Seconds of delay per unit of launch speed, so a faster bomb waits longer: at 0.5, a speed of
    /// 6 gives 3 seconds.
    /// </summary>
    public float velocityMultiplyerForTrailDelay = 0.5f;
    public string trailName = string.Empty;

    private BombTrail? trail;
    private bool isInitialized;
    private Action? emitStep;
    [NonSerialized] private BombTrail.VisualInitializeTrailInfo? trailInfo;

    public BombTrail? Trail => trail;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        trailInfo ??= new BombTrail.VisualInitializeTrailInfo();
        emitStep ??= Emit;
    }

    protected override void MakeAheadOn(SimpleBomb bomb) => RoomForRiders(baseAnchor ?? bomb.Transform);

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isInitialized = true;
        SubscribeToOwnShot();
        // Comes after base.Initialize because CreateTrail reads the inherited body and level.
        trail = CreateTrail(mainBomb);
    }

    private BombTrail? CreateTrail(SimpleBomb bomb)
    {
        var storage = ContentStorage.Instance;
        var wrapper = storage?.LinkWrapperByType(CustomPrefabType.Trail);
        var template = storage?.LoadObjectFromLinkWrapper(wrapper);
        var parent = Level.IsAlive() ? Level!.TrailsParent : null;
        var go = ObjectCreator.CreateObject(template, parent, wrapper?.shouldUsePool ?? false);
        var created = go?.GetComponent<BombTrail>();
        // Without a BombTrail the bomb flies on with none; Emit and Deinitialize accept the null.
        if (created is null) return null;
        var t = created.Transform;
        // An object from a pool can still have its former placement, so position, rotation and
        // scale are all set anew.
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        created.GameObject.Layer = bomb.GameObject.Layer;
        // One look for every life's trail: it is this component's own settings, the same each time.
        var info = trailInfo ??= new BombTrail.VisualInitializeTrailInfo();
        info.trailName = trailName;
        info.destroyDelay = destroyDelay;
        created.Initialize(bomb, mainRigidbody2D, baseAnchor ?? bomb.Transform, info);
        return created;
    }

    protected override void OnOwnShot(Vector2 _)
    {
        var scheduler = Scheduler.InstanceIfExist;
        if (scheduler is null || mainBomb is null) return;
        float speed = BodyVelocity.Length();
        // At zero speed the product would be 0 and the trail would start at once; float.MaxValue
        // puts it off beyond any real play time.
        float delay = MathUtil.Approximately(speed * speed, 0f) ? float.MaxValue : velocityMultiplyerForTrailDelay * speed;
        emitStep ??= Emit;
        scheduler.CallWithDelay(mainBomb, emitStep, delay, false);
    }

    private void Emit()
    {
        // This runs late, when the bomb's life may be over or its trail gone.
        if (isInitialized && trail.IsAlive() && ReferenceEquals(trail!.MainBomb, mainBomb)) trail.ShouldEmit = true;
    }

    public override void Deinitialize()
    {
        isInitialized = false;
        if (trail.IsAlive() && ReferenceEquals(trail!.MainBomb, mainBomb)) trail.Deinitialize();
        trail = null;
        base.Deinitialize();
    }
}
