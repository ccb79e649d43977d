/*
 * Switches the distance the base class brakes over once EnterPowerAreaProcess has been called: a
 * bomb that passed the area first and then enters at 400 brakes at 200 rather than 400 with the
 * default distances.
 */
namespace Prismfall.Bombs;

/// <summary>The braking distance grows once the bomb has passed an ability area.</summary>
[Serializable]
public sealed class SlowdownBombOnEnterTrianglePowerableComponent : SlowdownBombOnEnterTriangleComponent, IPowerableComponent
{
    public float powerableFlyDistance = 400f;
    private bool wasEnteredInPowerArea;

    public override float FlyOverTriangleDistance => wasEnteredInPowerArea ? powerableFlyDistance : flyDistance;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        // A pooled bomb must not carry the longer distance into its next life.
        wasEnteredInPowerArea = false;
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;
}
