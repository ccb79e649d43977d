/*
 * Listens to a static event, so an entry by any bomb counts, but only between OnEnable and
 * OnDisable. The bomb is reported before the component completes its own work.
 */
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Waits until a bomb's trigger enters a picture triangle; reports the bomb, then completes.</summary>
public class BombOnPolygonsTutorialComponent : TutorialComponent
{
    public event Action<SimpleBomb>? OnBombOnPolygons;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        subscriptions.Add(() => EnterTriggerBombComponent.OnEnterTriangle += BombEnteredTriangle,
            () => EnterTriggerBombComponent.OnEnterTriangle -= BombEnteredTriangle);
    }

    protected override void OnDisable()
    {
        // Leaving matters here: the static event would otherwise keep holding this component.
        subscriptions.Clear();
        base.OnDisable();
    }

    private void BombEnteredTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        // An entry before initialization is dropped, not remembered.
        if (!isInitialized) return;
        OnBombOnPolygons?.Invoke(bomb);
        TutorialComponentWorkingComplete();
    }
}
