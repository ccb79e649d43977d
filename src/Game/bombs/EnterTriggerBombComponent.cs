/*
 * Sorts a bomb's trigger contacts by the layer of the other collider and passes them on as static
 * events that carry the bomb and what it touched. Initialize hooks the bomb's enter and exit
 * triggers, and both lead to Dispatch, where a bool picks the enter or the exit list. Because the
 * events are static, a listener hears the contacts of other bombs too and has to check the bomb
 * argument if it cares only for its own. The flags start false, so a family stays silent until its
 * flag is set.
 */
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Turns the bomb's trigger contacts into typed game events, each family behind its own flag.</summary>
[Serializable]
public sealed class EnterTriggerBombComponent : EventBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Collider2D>? triggerEnteredHandler;
    [NonSerialized] private Action<Collider2D>? triggerExitedHandler;

    public const int TriangleLayer = GameLayers.MeshTriangles;
    public const int BoosterLayer = GameLayers.Boosters;
    public const int AreaAndObstacleLayer = GameLayers.FieldTriggers;

    /// <summary>
    /// Read at each contact rather than when subscribing, so a change takes effect from the next
    /// one. Despite the name, it also gates the exit event, as do the obstacle and triangle flags.
    /// </summary>
    public bool shouldSendEnterAreaEvents;
    public bool shouldSendEnterTriggerObstacleEvents;
    public bool shouldSendEnterTriangleEvents;
    public bool shouldSendEnterBoosterEvents;

    // Every bomb's components join and leave these in each life of their bomb: kept as lists, not multicasts.
    private static readonly EventList<Action<SimpleBomb, Area>> enterAreaHandlers = new();
    public static event Action<SimpleBomb, Area>? OnEnterArea { add => enterAreaHandlers.Add(value); remove => enterAreaHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, Area>> exitAreaHandlers = new();
    public static event Action<SimpleBomb, Area>? OnExitArea { add => exitAreaHandlers.Add(value); remove => exitAreaHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, Obstacle>> enterTriggerObstacleHandlers = new();
    public static event Action<SimpleBomb, Obstacle>? OnEnterTriggerObstacle { add => enterTriggerObstacleHandlers.Add(value); remove => enterTriggerObstacleHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, Obstacle>> exitTriggerObstacleHandlers = new();
    public static event Action<SimpleBomb, Obstacle>? OnExitTriggerObstacle { add => exitTriggerObstacleHandlers.Add(value); remove => exitTriggerObstacleHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, EnterTriangleMeshInfo?>> enterTriangleHandlers = new();
    public static event Action<SimpleBomb, EnterTriangleMeshInfo?>? OnEnterTriangle { add => enterTriangleHandlers.Add(value); remove => enterTriangleHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, EnterTriangleMeshInfo?>> exitTriangleHandlers = new();
    public static event Action<SimpleBomb, EnterTriangleMeshInfo?>? OnExitTriangle { add => exitTriangleHandlers.Add(value); remove => exitTriangleHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb, Booster>> enterBoosterHandlers = new();
    public static event Action<SimpleBomb, Booster>? OnEnterBooster { add => enterBoosterHandlers.Add(value); remove => enterBoosterHandlers.Remove(value); }

    // One record for every bomb, filled for each contact and emptied after it: contacts are delivered one at a time,
    // and listeners read it during the event and keep none.
    private static readonly EnterTriangleMeshInfo contactInfo = new(null, null);

    protected override void MakeHandlersAhead()
    {
        Ahead(ref triggerEnteredHandler, TriggerEntered);
        Ahead(ref triggerExitedHandler, TriggerExited);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // The static lambdas capture nothing: the bomb and the handler come in as arguments, and
        // the second lambda undoes exactly what the first did.
        if (mainBomb is not null) Listen(mainBomb, triggerEnteredHandler ??= TriggerEntered, static (b, h) => b.OnCustomTriggerEnter2D += h, static (b, h) => b.OnCustomTriggerEnter2D -= h);
        if (mainBomb is not null) Listen(mainBomb, triggerExitedHandler ??= TriggerExited, static (b, h) => b.OnCustomTriggerExit2D += h, static (b, h) => b.OnCustomTriggerExit2D -= h);
    }

    private void TriggerEntered(Collider2D other) => Dispatch(other, true);

    private void TriggerExited(Collider2D other) => Dispatch(other, false);

    private void Dispatch(Collider2D other, bool entered)
    {
        if (mainBomb is null || other is null) return;
        int layer = other.GameObject.Layer;
        if (layer == TriangleLayer && shouldSendEnterTriangleEvents)
        {
            var triangle = other.GetComponent<MeshTriangle>();
            EnterTriangleMeshInfo? info = null;
            // A collider on the triangle layer without a MeshTriangle still raises the event, with
            // a null info, so listeners must allow for null.
            if (triangle is not null)
            {
                info = contactInfo;
                info.meshTrianle = triangle;
                info.collider2d = other;
            }
            if (entered) enterTriangleHandlers.Raise(mainBomb, info);
            else exitTriangleHandlers.Raise(mainBomb, info);
            // Emptied after the listeners have run, so the shared static record does not keep the
            // triangle and its collider reachable.
            if (info is not null)
            {
                info.meshTrianle = null;
                info.collider2d = null;
            }
        }
        // The flags are tested before the component lookup, so a bomb that reports neither areas
        // nor obstacles does not pay for it.
        if (layer == AreaAndObstacleLayer && (shouldSendEnterAreaEvents || shouldSendEnterTriggerObstacleEvents))
        {
            var tag = other.GetComponent<CollidableObject>();
            if (tag is not null)
            {
                // The tag's Type and the runtime type of its Object must both match. A tag marked
                // Obstacle whose Object is not an Obstacle raises nothing.
                if (shouldSendEnterTriggerObstacleEvents && tag.Type == CollidableObjectType.Obstacle && tag.Object is Obstacle obstacle)
                {
                    if (entered) enterTriggerObstacleHandlers.Raise(mainBomb, obstacle);
                    else exitTriggerObstacleHandlers.Raise(mainBomb, obstacle);
                }
                // Areas share the layer and the tag lookup with obstacles, and only the
                // MultiplyArea kind is reported.
                if (shouldSendEnterAreaEvents && tag.Type == CollidableObjectType.MultiplyArea && tag.Object is Area area)
                {
                    if (entered) enterAreaHandlers.Raise(mainBomb, area);
                    else exitAreaHandlers.Raise(mainBomb, area);
                }
            }
        }
        // Boosters are reported on entry only: flying into one and out again raises a single
        // event.
        if (entered && layer == BoosterLayer && shouldSendEnterBoosterEvents)
        {
            var booster = other.GetComponent<Booster>();
            // Unlike a triangle contact without its component, a collider here without a Booster
            // raises nothing, so listeners get a non-null booster.
            if (booster is not null) enterBoosterHandlers.Raise(mainBomb, booster);
        }
    }
}
