using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>
/// A piece of a bomb's behaviour: a plain object authored in the bomb's template, driven by <see cref="SimpleBomb"/>.
/// Overrides of <see cref="Initialize"/> call the base first and then subscribe; overrides of
/// <see cref="Deinitialize"/> detach exactly what they subscribed and then call the base.
/// </summary>
[Serializable]
public abstract class BombComponent
{
    protected Rigidbody2D? mainRigidbody2D;
    protected Collider2D? mainCollider;
    protected SimpleBomb? mainBomb;

    public SimpleBomb? MainBomb => mainBomb;

    public virtual void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        this.mainBomb = mainBomb;
        this.mainRigidbody2D = mainRigidbody2D;
        this.mainCollider = mainCollider;
    }

    public virtual void Deinitialize() { }

    public virtual void UpdateComponent(float deltaTime) { }

    public virtual void FixedUpdateComponent(float fixedDeltaTime) { }

    /// <summary>Debug drawing at the bomb (development tools only).</summary>
    public virtual void DrawInfo(Transform bombTransform) { }

    // ---- small helpers every component uses ----

    protected System.Numerics.Vector2 BodyVelocity
    {
        get => mainRigidbody2D.IsAlive() ? mainRigidbody2D!.Velocity : System.Numerics.Vector2.Zero;
        set { if (mainRigidbody2D.IsAlive()) mainRigidbody2D!.Velocity = value; }
    }

    protected bool IsOwn(SimpleBomb? bomb) => bomb is not null && ReferenceEquals(bomb, mainBomb);
}

/// <summary>The element type of a bomb's behaviour list.</summary>
[Serializable]
public abstract class LogicBombComponent : BombComponent;

/// <summary>The type of a bomb's single event slot.</summary>
[Serializable]
public abstract class EventBombComponent : BombComponent;

/// <summary>Components that change once the bomb has passed an ability area.</summary>
public interface IPowerableComponent
{
    void EnterPowerAreaProcess();
}

/// <summary>One picture triangle a bomb's trigger touched.</summary>
public sealed class EnterTriangleMeshInfo
{
    public MeshTriangle? meshTrianle;
    public Collider2D? collider2d;

    public EnterTriangleMeshInfo(MeshTriangle? meshTrianle, Collider2D? collider2d)
    {
        this.meshTrianle = meshTrianle;
        this.collider2d = collider2d;
    }
}

/// <summary>The reach a volley sets on its bombs, by their origin.</summary>
[Serializable]
public sealed class AffectedRadiusInfo
{
    public BombComeInPlacement comeInPlacement;
    public float targetAffectedRadius;
}

/// <summary>Turns the bomb's trigger contacts into typed game events, each family behind its own flag.</summary>
[Serializable]
public sealed class EnterTriggerBombComponent : EventBombComponent
{
    public const int TriangleLayer = 10;
    public const int BoosterLayer = 12;
    public const int AreaAndObstacleLayer = 16;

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

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        mainBomb.OnCustomTriggerEnter2D += TriggerEntered;
        mainBomb.OnCustomTriggerExit2D += TriggerExited;
    }

    public override void Deinitialize()
    {
        if (mainBomb is not null)
        {
            mainBomb.OnCustomTriggerEnter2D -= TriggerEntered;
            mainBomb.OnCustomTriggerExit2D -= TriggerExited;
        }
        base.Deinitialize();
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
            var info = triangle is null ? null : new EnterTriangleMeshInfo(triangle, other);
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

/// <summary>The reach of the bomb's explosion.</summary>
[Serializable]
public class BombRadiusComponent : BombComponent
{
    public float affectedRadius;

    public virtual float AffectedRadius => affectedRadius;

    public virtual void SetAffectedRadius(float value) => affectedRadius = value;
}

/// <summary>A reach that grows once the bomb has passed an ability area (only when it sits in the logic list).</summary>
[Serializable]
public class BombPowerableRadiusComponent : BombRadiusComponent, IPowerableComponent
{
    public float powerableRadius;
    private bool wasEnteredInPowerArea;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnteredInPowerArea = false;
    }

    public override float AffectedRadius => wasEnteredInPowerArea ? powerableRadius : affectedRadius;

    public override void SetAffectedRadius(float value)
    {
        if (wasEnteredInPowerArea) powerableRadius = value;
        else affectedRadius = value;
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;
}
