using Prismfall.Bombs;

namespace Prismfall.Controls;

/// <summary>Waits until a bomb's trigger enters a picture triangle; reports the bomb, then completes.</summary>
public class BombOnPolygonsTutorialComponent : TutorialComponent
{
    public event Action<SimpleBomb>? OnBombOnPolygons;

    protected override void OnEnable()
    {
        base.OnEnable();
        EnterTriggerBombComponent.OnEnterTriangle += BombEnteredTriangle;
    }

    protected override void OnDisable()
    {
        EnterTriggerBombComponent.OnEnterTriangle -= BombEnteredTriangle;
        base.OnDisable();
    }

    private void BombEnteredTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (!isInitialized) return;
        OnBombOnPolygons?.Invoke(bomb);
        TutorialComponentWorkingComplete();
    }
}
