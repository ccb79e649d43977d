namespace Prismfall.Bombs;

/// <summary>A reach that grows once the bomb has passed an ability area (only when it sits in the logic list).</summary>
[Serializable]
public class BombPowerableRadiusComponent : BombRadiusComponent, IPowerableComponent
{
    public float powerableRadius;
    private bool wasEnteredInPowerArea;

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        wasEnteredInPowerArea = false;
    }

    public override float AffectedRadius => wasEnteredInPowerArea ? powerableRadius : affectedRadius;

    public override void SetAffectedRadius(float value)
    {
        if (wasEnteredInPowerArea) powerableRadius = value;
        else affectedRadius = value;
    }

    public void EnterPowerAreaProcess() => wasEnteredInPowerArea = true;
}
