/*
 * Turns rotateTransform about Z on each update to follow the body's velocity, between the bomb's
 * own shot and its own sticking. Two flags mark that window: OnOwnShot opens it, StartStick closes
 * it, and Initialize resets both for the next life.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Turns the picture's up direction along the flight until the bomb sticks.</summary>
[Serializable]
public sealed class RotateBombByVelocityComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Vector2>? startStickHandler;

    public Transform? rotateTransform;
    private bool isShoted;
    private bool wasStartSticking;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        Ahead(ref startStickHandler, StartStick, BombJoins.StartStick);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isShoted = false;
        wasStartSticking = false;
        SubscribeToOwnShot();
        Listen(startStickHandler ??= StartStick, BombJoins.StartStick);
    }

    protected override void OnOwnShot(Vector2 velocity) => isShoted = true;

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) wasStartSticking = true;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isShoted || wasStartSticking || rotateTransform.IsNull()) return;
        var v = BodyVelocity;
        // A zero velocity has no direction: Atan2 would give 0 and snap the picture to -90, so the
        // last angle is kept.
        if (v == Vector2.Zero) return;
        // Atan2 measures from the X axis but the picture points along Y, hence the 90 taken off:
        // velocity (0, 5) gives 0, and (5, 0) gives -90.
        float angle = MathF.Atan2(v.Y, v.X) * 57.29578f - 90f;
        var euler = rotateTransform!.EulerAngles;
        rotateTransform.EulerAngles = new Vector3(euler.X, euler.Y, angle);
    }
}
