using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>A tutorial that listens to bomb abilities firing while it is enabled.</summary>
public abstract class ActivationTutorial : Tutorial
{
    private readonly Subscriptions activations = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        activations.Add(() => BombActivateComponent.OnBombActivated += BombActivateComponent_OnBombActivated,
            () => BombActivateComponent.OnBombActivated -= BombActivateComponent_OnBombActivated);
    }

    protected override void OnDisable()
    {
        activations.Clear();
        base.OnDisable();
    }

    protected abstract void BombActivateComponent_OnBombActivated(SimpleBomb bomb);
}
