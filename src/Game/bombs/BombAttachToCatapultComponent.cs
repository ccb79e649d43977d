/*
 * Moves a bomb into the catapult at a tiny scale and tweens it back to its own size. Initialize
 * subscribes to the bomb's attach and return events and to its shot. Attach remembers the scale
 * and shrinks the bomb; a first attach starts the growth itself, while a later one leaves it to
 * Returned. The tweens carry this component as their id, so a new attach, the shot or the end of
 * the bomb's life can stop or finish them.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Places the bomb in the catapult's holder and scales it in when the catapult is ready.</summary>
[Serializable]
public sealed class BombAttachToCatapultComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<Transform, float, bool>? attachHandler;
    [NonSerialized] private Action? returnedHandler;

    public const float BOMB_Z = -2f;

    public float scaleInDuration = 0.2f;
    public AnimationCurve? scaleInCurve;
    public float firstScaleInDuration = 0.35f;
    public AnimationCurve? firstScaleInCurve;
    public float firstScaleInDelay;
    /// <summary>
    /// The size both tweens grow to; reset in Initialize so a pooled bomb does not keep the last
    /// life's value.
    /// </summary>
    private Vector3 previousLocalScale = Vector3.One;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref attachHandler, Attach);
        Ahead(ref returnedHandler, Returned);
        OwnShotAhead();
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        previousLocalScale = Vector3.One;
        if (mainBomb is not null) Listen(mainBomb, attachHandler ??= Attach, static (b, h) => b.OnAttachToCatapult += h, static (b, h) => b.OnAttachToCatapult -= h);
        if (mainBomb is not null) Listen(mainBomb, returnedHandler ??= Returned, static (b, h) => b.OnReturnedInReadyState += h, static (b, h) => b.OnReturnedInReadyState -= h);
        SubscribeToOwnShot();
    }

    public override void Deinitialize()
    {
        Tweens.Kill(this);
        base.Deinitialize();
    }

    private void Attach(Transform parent, float delay, bool isFirstTime)
    {
        if (mainBomb.IsNull()) return;
        Tweens.Kill(this);
        var t = mainBomb!.Transform;
        // Read before the shrink below, or the tween would end at the minimal scale.
        previousLocalScale = t.LocalScale;
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(0f, 0f, BOMB_Z);
        t.LocalScale = CommonUtility.MINIMAL_SCALE;
        // A later attach stays tiny until Returned runs.
        if (!isFirstTime) return;
        // The catapult's own attach delay takes over from the authored one.
        var tween = t.TweenScale(previousLocalScale, firstScaleInDuration).SetId(this).SetDelay(delay > 0f ? delay : firstScaleInDelay);
        if (firstScaleInCurve is not null) tween.SetEase(firstScaleInCurve);
    }

    private void Returned()
    {
        if (mainBomb.IsNull()) return;
        var tween = mainBomb!.Transform.TweenScale(previousLocalScale, scaleInDuration).SetId(this);
        if (scaleInCurve is not null) tween.SetEase(scaleInCurve);
    }

    /// <summary>
    /// A shot during the growth jumps to the end scale, so the bomb does not fly off half grown.
    /// </summary>
    protected override void OnOwnShot(Vector2 velocity) => Tweens.Complete(this);
}
