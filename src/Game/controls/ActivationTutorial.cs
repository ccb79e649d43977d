using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>A tutorial that listens to bomb abilities firing while it is enabled.</summary>
public abstract class ActivationTutorial : Tutorial
{
    private readonly Subscriptions activations = new();
    // Made with the tutorial: it leaves the abilities' event as it ends, in play.
    private readonly Action<SimpleBomb> activated;

    protected ActivationTutorial() => activated = BombActivateComponent_OnBombActivated;

    protected override void OnEnable()
    {
        base.OnEnable();
        activations.Listen(activated, static h => BombActivateComponent.OnBombActivated += h, static h => BombActivateComponent.OnBombActivated -= h);
    }

    protected override void OnDisable()
    {
        activations.Clear();
        base.OnDisable();
    }

    protected abstract void BombActivateComponent_OnBombActivated(SimpleBomb bomb);
}
