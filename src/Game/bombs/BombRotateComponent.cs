/*
 * Turns rotatedObject in step with the bomb's speed: Initialize clears the direction and
 * subscribes to the bomb's own shot, OnOwnShot picks the sign, and UpdateComponent adds to the Z
 * angle.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Spins the picture by the distance flown, clockwise for a shot to the right.</summary>
[Serializable]
public sealed class BombRotateComponent : LogicBombComponent
{
    public Transform? rotatedObject;
    public float rotateSpeedCoefficient;
    public float rotateDirection;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        rotateDirection = 0f;
        SubscribeToOwnShot();
    }

    /// <summary>
    /// A velocity X of exactly 0 counts as rightward and gives -1.
    /// </summary>
    protected override void OnOwnShot(Vector2 velocity) => rotateDirection = velocity.X < 0f ? 1f : -1f;

    public override void UpdateComponent(float deltaTime)
    {
        if (rotatedObject.IsNull()) return;
        float speed = BodyVelocity.Length();
        if (speed == 0f || rotateDirection == 0f) return;
        var euler = rotatedObject!.EulerAngles;
        // With coefficient 2, speed 10, direction -1 and a deltaTime of 0.02, Z changes by -0.4.
        rotatedObject.EulerAngles = new Vector3(euler.X, euler.Y, euler.Z + rotateSpeedCoefficient * speed * rotateDirection * deltaTime);
    }
}
