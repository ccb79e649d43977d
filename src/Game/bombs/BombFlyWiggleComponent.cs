/*
 * Swings the bomb's graphics transform sideways and tilts it in step, both driven by one looping
 * curve. Initialize draws the amplitudes and the period at random for this life and waits; the
 * bomb's own shot sets the flag that lets UpdateComponent move the picture. Only the picture's
 * local pose changes, not the body's path.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A sideways wiggle of the bomb's picture while it flies.</summary>
[Serializable]
public sealed class BombFlyWiggleComponent : LogicBombComponent
{
    public Transform? bombGraphicsTransform;
    public AnimationCurve? wiggleCurve;
    public MinMaxFloat positionAmplitudeRange = new(0f, 0f);
    public MinMaxFloat angleAmplitudeRange = new(0f, 0f);
    public MinMaxFloat periodRange = new(0f, 0f);
    private bool isShoted;
    private float currentPeriodTime;
    private float periodValue;
    private float currentPositionAmplitude;
    private float currentAngleAmplitude;

    protected override void MakeHandlersAhead()
    {
        OwnShotAhead();
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        currentPeriodTime = 0f;
        isShoted = false;
        currentPositionAmplitude = GameRandom.Range(positionAmplitudeRange.MinValue, positionAmplitudeRange.MaxValue);
        currentAngleAmplitude = GameRandom.Range(angleAmplitudeRange.MinValue, angleAmplitudeRange.MaxValue);
        periodValue = GameRandom.Range(periodRange.MinValue, periodRange.MaxValue);
        SubscribeToOwnShot();
    }

    protected override void OnOwnShot(Vector2 velocity)
    {
        isShoted = true;
        currentPeriodTime = 0f;
    }

    public override void UpdateComponent(float deltaTime)
    {
        // A zero period, the field's default range, would divide by zero below, so it means no
        // wiggle.
        if (!isShoted || periodValue <= 0f || bombGraphicsTransform.IsNull()) return;
        // The remainder carries over, so the loop does not jump: with a period of 0.3, 0.28 + 0.05
        // wraps to 0.03, a phase of 0.1.
        currentPeriodTime = (currentPeriodTime + deltaTime) % periodValue;
        float f = wiggleCurve?.Evaluate(currentPeriodTime / periodValue) ?? 0f;
        var t = bombGraphicsTransform!;
        t.LocalPosition = new Vector3(f * currentPositionAmplitude, 0f, 0f);
        var euler = t.LocalEulerAngles;
        // Only Z is replaced; the other two angles keep what they had.
        t.LocalEulerAngles = new Vector3(euler.X, euler.Y, f * currentAngleAmplitude);
    }
}
