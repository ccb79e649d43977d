using System.Numerics;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>
/// The violet cutter: every picture triangle its bomb flies into is one cut, centred on the bomb where it is at that
/// moment. The level does the cutting (and sets off the resting bombs in the bomb's reach) for as long as this
/// component lives; an ability area widens the bomb's collision circle.
/// </summary>
[Serializable]
public sealed class BombVioletSurikenComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;
    [NonSerialized] private Action<SimpleBomb, Area>? enterAreaHandler;

    /// <summary>One cut: the bomb, its world position at the triangle's entry, the cut's radius.</summary>
    public static event Action<SimpleBomb, Vector3, float>? OnBombTriggered;
    public static event Action<SimpleBomb>? OnBombEnterComponentInitialized;
    public static event Action<SimpleBomb>? OnBombEnterComponentDeinitialized;

    /// <summary>Radius of each cut, units.</summary>
    public float surikenRadius = 40f;
    /// <summary>Radius of the bomb's collision circle once it has entered an ability area.</summary>
    public float newColliderRadius = 40f;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
        Ahead(ref enterAreaHandler, EnterArea, BombJoins.EnterArea);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
        Listen(enterAreaHandler ??= EnterArea, BombJoins.EnterArea);
        OnBombEnterComponentInitialized?.Invoke(mainBomb);
    }

    public override void Deinitialize()
    {
        var bomb = mainBomb;
        base.Deinitialize();
        if (bomb is not null) OnBombEnterComponentDeinitialized?.Invoke(bomb);
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (IsOwn(bomb)) OnBombTriggered?.Invoke(bomb, bomb.Transform.Position, surikenRadius);
    }

    private void EnterArea(SimpleBomb bomb, Area area)
    {
        if (!IsOwn(bomb) || area.IsNull() || area.AreaType != AreaType.AbilityArea) return;
        if (mainCollider is CircleCollider2D circle) circle.Radius = newColliderRadius;
    }
}
