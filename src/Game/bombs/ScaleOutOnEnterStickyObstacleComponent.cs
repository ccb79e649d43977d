/*
 * Makes a bomb that touches a sticky obstacle stop, shrink and leave play. EnterObstacle freezes
 * the bomb and starts a tween sequence: a wait, then Shrink on each step, then ScaledOut, which
 * releases the bomb. That release comes back here through Deinitialize, which clears the tweens.
 */
using System.Numerics;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Shrinks the bomb away on plain sticky walls; it never counts as resting.</summary>
[Serializable]
public sealed class ScaleOutOnEnterStickyObstacleComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Obstacle>? enterObstacleHandler;

    public static event Action<SimpleBomb>? OnShouldStopControlBomb;

    public float delay = 0.1f;
    public float duration = 0.3f;
    public AnimationCurve? scaleCurve;
    private bool isScalingOut;
    // The shrink's step and end, made once per component: each wall contact made a closure (before its checks) and both delegates.
    [NonSerialized] private Action<float>? shrinkStep;
    [NonSerialized] private Action? scaledOut;
    [NonSerialized] private Transform? shrinking;
    [NonSerialized] private Vector3 initialScale;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterObstacleHandler, EnterObstacle);
        shrinkStep ??= Shrink;
        scaledOut ??= ScaledOut;
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isScalingOut = false;
        Listen(enterObstacleHandler ??= EnterObstacle, static h => EnterTriggerBombComponent.OnEnterTriggerObstacle += h, static h => EnterTriggerBombComponent.OnEnterTriggerObstacle -= h);
    }

    public override void Deinitialize()
    {
        // The sequence goes first, by its id: completing the bomb's tweens while it still ran
        // would finish it and call ScaledOut in the middle of the teardown.
        Tweens.Kill(this);
        if (mainBomb is not null) Tweens.Complete(mainBomb);
        base.Deinitialize();
    }

    private void EnterObstacle(SimpleBomb bomb, Obstacle obstacle)
    {
        // The flag lets one contact through per life, so initialScale is not read again from a
        // half-shrunk bomb.
        if (!IsOwn(bomb) || obstacle.IsNull() || obstacle.ObstacleType != ObstacleType.Sticky || isScalingOut) return;
        isScalingOut = true;
        if (mainCollider.IsAlive()) mainCollider!.Enabled = false;
        BodyVelocity = Vector2.Zero;
        OnShouldStopControlBomb?.Invoke(bomb);

        shrinking = bomb.Transform;
        initialScale = shrinking.LocalScale;
        // The floor keeps a zero or negative duration usable. With the defaults the bomb is
        // released about 0.4 seconds after contact: 0.1 waiting, 0.3 shrinking.
        var shrink = Tweens.Value(0f, 1f, MathF.Max(0.01f, duration), shrinkStep ??= Shrink).SetTarget(bomb);
        if (scaleCurve is not null) shrink.SetEase(scaleCurve);
        Tweens.Sequence().AppendInterval(MathF.Max(0.01f, delay)).Append(shrink).SetId(this).SetTarget(bomb).OnComplete(scaledOut ??= ScaledOut);
    }

    private void Shrink(float f)
    {
        if (shrinking is not null) shrinking.LocalScale = Vector3.Lerp(initialScale, CommonUtility.MINIMAL_SCALE, f);
    }

    private void ScaledOut()
    {
        var bomb = mainBomb;
        if (bomb.IsNull()) return;
        // Release raises neither the stopped nor the exploded event, so listeners to those hear
        // nothing of this bomb.
        bomb!.Release();
    }
}
