using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>Turns the bomb's trigger contacts into typed game events, each family behind its own flag.</summary>
[Serializable]
public sealed class EnterTriggerBombComponent : EventBombComponent
{
    public const int TriangleLayer = GameLayers.MeshTriangles;
    public const int BoosterLayer = GameLayers.Boosters;
    public const int AreaAndObstacleLayer = GameLayers.FieldTriggers;

    public bool shouldSendEnterAreaEvents;
    public bool shouldSendEnterTriggerObstacleEvents;
    public bool shouldSendEnterTriangleEvents;
    public bool shouldSendEnterBoosterEvents;

    public static event Action<SimpleBomb, Area>? OnEnterArea;
    public static event Action<SimpleBomb, Area>? OnExitArea;
    public static event Action<SimpleBomb, Obstacle>? OnEnterTriggerObstacle;
    public static event Action<SimpleBomb, Obstacle>? OnExitTriggerObstacle;
    public static event Action<SimpleBomb, EnterTriangleMeshInfo?>? OnEnterTriangle;
    public static event Action<SimpleBomb, EnterTriangleMeshInfo?>? OnExitTriangle;
    public static event Action<SimpleBomb, Booster>? OnEnterBooster;

    [NonSerialized] private EnterTriangleMeshInfo? contactInfo;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        contactInfo = null;
        Subscribe(() => mainBomb.OnCustomTriggerEnter2D += TriggerEntered, () => mainBomb.OnCustomTriggerEnter2D -= TriggerEntered);
        Subscribe(() => mainBomb.OnCustomTriggerExit2D += TriggerExited, () => mainBomb.OnCustomTriggerExit2D -= TriggerExited);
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
            // One record per bomb, filled for each contact: listeners read it during the event and keep none.
            EnterTriangleMeshInfo? info = null;
            if (triangle is not null)
            {
                info = contactInfo ??= new EnterTriangleMeshInfo(null, null);
                info.meshTrianle = triangle;
                info.collider2d = other;
            }
            if (entered) OnEnterTriangle?.Invoke(mainBomb, info);
            else OnExitTriangle?.Invoke(mainBomb, info);
        }
        if (layer == AreaAndObstacleLayer && (shouldSendEnterAreaEvents || shouldSendEnterTriggerObstacleEvents))
        {
            var tag = other.GetComponent<CollidableObject>();
            if (tag is not null)
            {
                if (shouldSendEnterTriggerObstacleEvents && tag.Type == CollidableObjectType.Obstacle && tag.Object is Obstacle obstacle)
                {
                    if (entered) OnEnterTriggerObstacle?.Invoke(mainBomb, obstacle);
                    else OnExitTriggerObstacle?.Invoke(mainBomb, obstacle);
                }
                if (shouldSendEnterAreaEvents && tag.Type == CollidableObjectType.MultiplyArea && tag.Object is Area area)
                {
                    if (entered) OnEnterArea?.Invoke(mainBomb, area);
                    else OnExitArea?.Invoke(mainBomb, area);
                }
            }
        }
        if (entered && layer == BoosterLayer && shouldSendEnterBoosterEvents)
        {
            var booster = other.GetComponent<Booster>();
            if (booster is not null) OnEnterBooster?.Invoke(mainBomb, booster);
        }
    }
}
