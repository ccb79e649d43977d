/*
 * Waits for its own bomb's first entry into a triangle, then works out one deceleration from the
 * speed at that moment and applies it in each physics step until the bomb counts as stopped.
 * Initialize has to run at the start of a bomb's life, since it clears the flags and the travelled
 * distance and listens for the entry. EnterTriangle arms the braking; FixedUpdateComponent carries
 * it out and calls BombStopped once, when the distance is used up or the speed is low enough.
 */
using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>Brakes the bomb at a constant rate from its entry into the picture, so it rests within a set distance.</summary>
[Serializable]
public class SlowdownBombOnEnterTriangleComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    public const float MinAbsSpeedValue = 20f;

    public float flyDistance = 200f;
    private bool isEnterTriangle;
    private bool isStoped;
    private float acceleration;
    private float flewDistance;

    public virtual float FlyOverTriangleDistance => flyDistance;
    public bool IsStoped => isStoped;
    public float Acceleration => acceleration;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        isEnterTriangle = isStoped = false;
        acceleration = flewDistance = 0f;
        flewDistance = 0f;
        Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);
    }

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        // Further triangles must not restart the braking from a speed that is already reduced.
        if (!IsOwn(bomb) || isEnterTriangle) return;
        isEnterTriangle = true;
        isStoped = false;
        float s = BodyVelocity.Length();
        // From v² = 2ad: entering at 400 with a distance of 200 gives 400 * 0.5 * 400 / 200 = 400,
        // so the speed would reach zero after one second. The floor of 0.01 avoids a division by
        // zero.
        acceleration = s * 0.5f * s / MathF.Max(0.01f, FlyOverTriangleDistance);
    }

    public override void FixedUpdateComponent(float fixedDeltaTime)
    {
        if (!isEnterTriangle || isStoped) return;
        var v = BodyVelocity;
        float speed = v.Length();
        if (speed > 0f)
        {
            float newSpeed = MathF.Max(0f, speed - acceleration * fixedDeltaTime);
            v *= newSpeed / speed;
        }
        BodyVelocity = v;
        float newSpeedValue = v.Length();
        flewDistance += newSpeedValue * fixedDeltaTime;
        if (flewDistance >= FlyOverTriangleDistance)
        {
            BodyVelocity = Vector2.Zero;
            isStoped = true;
        }
        else if (newSpeedValue <= MinAbsSpeedValue) isStoped = true;
        if (isStoped) mainBomb?.BombStopped();
    }
}
