/*
 * Wraps joining and leaving an event as two delegates held in one object, because C# lets code
 * outside the declaring class use an event only with += and -=, not pass it around as a value. A
 * component hands such a pair, with its handler, to the inherited Listen or Ahead, as
 * BombMeshCollisionEffectComponent does with EnterTriangle. The type with one type argument serves
 * static events; the one with two takes the event's owner at call time. Building the table
 * subscribes nothing: an event is touched only when Add or Remove is called.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>A static event a bomb's part joins in every life: its join and its leave, written once.</summary>
public sealed class BombJoin<THandler> where THandler : Delegate
{
    /// <summary>
    /// Pass Remove the handler that went to Add. Components keep theirs in a field, so the same one
    /// is at hand in every life.
    /// </summary>
    public Action<THandler> Add { get; }
    public Action<THandler> Remove { get; }

    private BombJoin(Action<THandler> add, Action<THandler> remove) => (Add, Remove) = (add, remove);

    /// <summary>
    /// Nothing checks that the two delegates name the same event. With a mismatch the handler would
    /// stay joined, and a static event would keep its component reachable after the bomb is gone.
    /// </summary>
    public static BombJoin<THandler> Of(Action<THandler> add, Action<THandler> remove) => new(add, remove);
}

/// <summary>An event of a level object (the catapult, its drag) that a bomb's part joins in every life.</summary>
public sealed class BombJoin<TSource, THandler> where THandler : Delegate
{
    /// <summary>
    /// The source is passed on each call, so one pair serves every catapult or drag controller.
    /// Remove needs the source that Add was given, since each one has its own event.
    /// </summary>
    public Action<TSource, THandler> Add { get; }
    public Action<TSource, THandler> Remove { get; }

    private BombJoin(Action<TSource, THandler> add, Action<TSource, THandler> remove) => (Add, Remove) = (add, remove);

    public static BombJoin<TSource, THandler> Of(Action<TSource, THandler> add, Action<TSource, THandler> remove) => new(add, remove);
}

/// <summary>
/// The static events bombs' parts join in every life. A copy parked ahead makes its room in each with the same calls
/// (<see cref="BombComponent"/>'s <c>Ahead</c>), so that a new peak of bombs out at once grows no list in play.
/// </summary>
internal static class BombJoins
{
    /// <summary>
    /// A static event reaches its subscribers whichever bomb it concerns, so a handler has to check
    /// the bomb it is given, as BombPlayExplosionEffect does with IsOwn. Several entries share the
    /// type Action&lt;SimpleBomb&gt;, so the compiler would not notice one used in place of
    /// another.
    /// </summary>
    public static readonly BombJoin<Action<SimpleBomb>> Stopped =
        BombJoin<Action<SimpleBomb>>.Of(static h => SimpleBomb.OnBombStopped += h, static h => SimpleBomb.OnBombStopped -= h);
    public static readonly BombJoin<Action<SimpleBomb>> Exploded =
        BombJoin<Action<SimpleBomb>>.Of(static h => SimpleBomb.OnBombExploded += h, static h => SimpleBomb.OnBombExploded -= h);
    public static readonly BombJoin<Action<SimpleBomb>> Initialized =
        BombJoin<Action<SimpleBomb>>.Of(static h => SimpleBomb.OnBombInitialized += h, static h => SimpleBomb.OnBombInitialized -= h);
    /// <summary>
    /// The mesh info can be null, so a handler must check it before reading it.
    /// </summary>
    public static readonly BombJoin<Action<SimpleBomb, EnterTriangleMeshInfo?>> EnterTriangle =
        BombJoin<Action<SimpleBomb, EnterTriangleMeshInfo?>>.Of(static h => EnterTriggerBombComponent.OnEnterTriangle += h,
            static h => EnterTriggerBombComponent.OnEnterTriangle -= h);
    public static readonly BombJoin<Action<SimpleBomb, Area>> EnterArea =
        BombJoin<Action<SimpleBomb, Area>>.Of(static h => EnterTriggerBombComponent.OnEnterArea += h, static h => EnterTriggerBombComponent.OnEnterArea -= h);
    public static readonly BombJoin<Action<SimpleBomb, Obstacle>> EnterObstacle =
        BombJoin<Action<SimpleBomb, Obstacle>>.Of(static h => EnterTriggerBombComponent.OnEnterTriggerObstacle += h,
            static h => EnterTriggerBombComponent.OnEnterTriggerObstacle -= h);
    public static readonly BombJoin<Action<SimpleBomb, Vector2>> StartStick =
        BombJoin<Action<SimpleBomb, Vector2>>.Of(static h => BombStickinessComponent.OnBombStartStick += h, static h => BombStickinessComponent.OnBombStartStick -= h);
    public static readonly BombJoin<Action<SimpleBomb>> AffectedByExplosion =
        BombJoin<Action<SimpleBomb>>.Of(static h => ExplosionsController.OnBombWasAffectedByExplosion += h,
            static h => ExplosionsController.OnBombWasAffectedByExplosion -= h);
    public static readonly BombJoin<Action<SimpleBomb>> EnterStickyObstacle =
        BombJoin<Action<SimpleBomb>>.Of(static h => StopBombOnEnterStickyObstacleComponent.OnEnterStickyObstacle += h,
            static h => StopBombOnEnterStickyObstacleComponent.OnEnterStickyObstacle -= h);
    public static readonly BombJoin<Action<float, float, SimpleBomb>> MeshDamagedByBomb =
        BombJoin<Action<float, float, SimpleBomb>>.Of(static h => MeshDeformation.OnMeshDamagedByBomb += h, static h => MeshDeformation.OnMeshDamagedByBomb -= h);
    /// <summary>
    /// The bomb comes first and the vector second here; CatapultShot has them the other way round.
    /// </summary>
    public static readonly BombJoin<Action<SimpleBomb, Vector2>> ShouldShot =
        BombJoin<Action<SimpleBomb, Vector2>>.Of(static h => Catapult.ShouldShotBomb += h, static h => Catapult.ShouldShotBomb -= h);
    /// <summary>
    /// Carries no bomb, so a handler cannot filter by IsOwn.
    /// </summary>
    public static readonly BombJoin<Action> LevelEnd = BombJoin<Action>.Of(static h => Level.OnLevelEnd += h, static h => Level.OnLevelEnd -= h);
    /// <summary>
    /// Box and wall holds are separate events with matching handler types: one handler can join
    /// both, but joining one does not cover the other.
    /// </summary>
    public static readonly BombJoin<Action<SimpleBomb, Spline, int>> BoxHoldBegin =
        BombJoin<Action<SimpleBomb, Spline, int>>.Of(static h => AnimatedBoxObstacle.OnBombHoldBegin += h, static h => AnimatedBoxObstacle.OnBombHoldBegin -= h);
    public static readonly BombJoin<Action<SimpleBomb>> BoxHoldEnd =
        BombJoin<Action<SimpleBomb>>.Of(static h => AnimatedBoxObstacle.OnBombHoldEnd += h, static h => AnimatedBoxObstacle.OnBombHoldEnd -= h);
    public static readonly BombJoin<Action<SimpleBomb, Spline, int>> WallHoldBegin =
        BombJoin<Action<SimpleBomb, Spline, int>>.Of(static h => DestructibleStickyWall.OnBombHoldBegin += h, static h => DestructibleStickyWall.OnBombHoldBegin -= h);
    public static readonly BombJoin<Action<SimpleBomb>> WallHoldEnd =
        BombJoin<Action<SimpleBomb>>.Of(static h => DestructibleStickyWall.OnBombHoldEnd += h, static h => DestructibleStickyWall.OnBombHoldEnd -= h);
    // The catapult's and its drag's own events: every live bomb that can be shot joins them, so each catapult a level
    // makes gets room for every copy parked (ContentManager).
    public static readonly BombJoin<Catapult, Action<Vector2, SimpleBomb>> CatapultShot =
        BombJoin<Catapult, Action<Vector2, SimpleBomb>>.Of(static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
    /// <summary>
    /// The source is the drag controller, not the catapult, and the two floats do not say which
    /// bomb is meant.
    /// </summary>
    public static readonly BombJoin<CatapultDragController, Action<float, float>> CatapultAim =
        BombJoin<CatapultDragController, Action<float, float>>.Of(static (d, h) => d.OnCatapultPositionChanged += h,
            static (d, h) => d.OnCatapultPositionChanged -= h);
    public static readonly BombJoin<CatapultDragController, Action<bool>> CatapultDragging =
        BombJoin<CatapultDragController, Action<bool>>.Of(static (d, h) => d.OnDragging += h, static (d, h) => d.OnDragging -= h);
    public static readonly BombJoin<Action<SimpleBomb>> Teleported =
        BombJoin<Action<SimpleBomb>>.Of(static h => PortalRoot.OnBombTeleported += h, static h => PortalRoot.OnBombTeleported -= h);
}
