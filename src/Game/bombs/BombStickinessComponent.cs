using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Sticks the bomb into the picture and brakes it to rest.</summary>
[Serializable]
public sealed class BombStickinessComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    private static readonly EventList<Action<SimpleBomb, Vector2>> bombStartStickHandlers = new();
    public static event Action<SimpleBomb, Vector2>? OnBombStartStick { add => bombStartStickHandlers.Add(value); remove => bombStartStickHandlers.Remove(value); }

    public float stoppingTime = 0.1f;
    public AnimationCurve? stoppingCurve;

    // Made once per component: a stick happens every few frames, and a pooled bomb sticks again and again.
    [NonSerialized] private Func<Vector2>? velocityGetter;
    [NonSerialized] private Action<Vector2>? velocitySetter;
    [NonSerialized] private Action? stoppedStep;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
        velocityGetter ??= () => BodyVelocity;
        velocitySetter ??= v => BodyVelocity = v;
        stoppedStep ??= Stopped;
        // A blast's bombs stick together: their brakes' tweens are made ahead, not at the first sticks in play.
        Tweens.ReserveVector2(SticksAtOnce);
    }

    private const int SticksAtOnce = 4;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Deinitialize()
    {
        Tweens.Kill(this);
        base.Deinitialize();
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!IsOwn(bomb) || mainCollider.IsNull() || !mainCollider!.Enabled) return;
        var collider = info?.collider2d;
        if (collider.IsNull() || collider!.GetComponent<IStickable>() is null) return;

        mainCollider.Enabled = false;
        bombStartStickHandlers.Raise(bomb, BodyVelocity);
        if (MathUtil.Approximately(stoppingTime, 0f))
        {
            BodyVelocity = Vector2.Zero;
            bomb.BombStopped();
            return;
        }
        velocityGetter ??= () => BodyVelocity;
        velocitySetter ??= v => BodyVelocity = v;
        stoppedStep ??= Stopped;
        var tween = Tweens.To(velocityGetter, velocitySetter, Vector2.Zero, stoppingTime)
            .SetId(this).SetTarget(bomb).OnComplete(stoppedStep);
        if (stoppingCurve is not null) tween.SetEase(stoppingCurve);
    }

    private void Stopped()
    {
        if (mainBomb.IsAlive() && mainBomb!.IsInitialized) mainBomb.BombStopped();
    }
}
