using Prismfall.Bombs;

namespace Prismfall.Controls;

/// <summary>A tutorial that listens to bomb abilities firing while it is enabled.</summary>
public abstract class ActivationTutorial : Tutorial
{
    protected override void OnEnable()
    {
        base.OnEnable();
        BombActivateComponent.OnBombActivated += BombActivateComponent_OnBombActivated;
    }

    protected override void OnDisable()
    {
        BombActivateComponent.OnBombActivated -= BombActivateComponent_OnBombActivated;
        base.OnDisable();
    }

    protected abstract void BombActivateComponent_OnBombActivated(SimpleBomb bomb);
}
