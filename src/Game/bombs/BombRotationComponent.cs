/*
 * Sets the picture's Z angle from the body's velocity while a flag is up: the bomb's own shot
 * raises it, the start of its sticking drops it, and UpdateComponent writes the angle only in
 * between.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Points the picture along the flight until the bomb sticks.</summary>
[Serializable]
public sealed class BombRotationComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Vector2>? startStickHandler;

    public Transform? rotatableTransform;
    private bool isRotationEnabled;

    public float CurrentBombAnlge
    {
        get
        {
            var v = BodyVelocity;
            // Atan2 gives radians and the factor turns them into degrees: velocity (0, 5) gives
            // 90, (-3, 0) gives 180, and zero velocity gives 0.
            return MathF.Atan2(v.Y, v.X) * 57.29578f;
        }
    }

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
        Ahead(ref startStickHandler, StartStick, BombJoins.StartStick);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // A life that ended before sticking leaves the flag up, so it is dropped here to keep the
        // next life unturned until its shot.
        isRotationEnabled = false;
        SubscribeToOwnShot();
        Listen(startStickHandler ??= StartStick, BombJoins.StartStick);
    }

    protected override void OnOwnShot(Vector2 velocity) => isRotationEnabled = true;

    private void StartStick(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) isRotationEnabled = false;
    }

    public override void UpdateComponent(float deltaTime)
    {
        if (!isRotationEnabled || rotatableTransform.IsNull()) return;
        rotatableTransform!.EulerAngles = new Vector3(0f, 0f, CurrentBombAnlge);
    }
}
