using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Waits for the next shot.</summary>
public class SimpleShotTutorialCompleteComponent : TutorialComponent
{
    private Catapult? catapult;
    private readonly Subscriptions shotSubscription = new();

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        if (catapult is null) return;
        shotSubscription.Clear();
        shotSubscription.Add(catapult, c => c.OnShot += CatapultShot, c => c.OnShot -= CatapultShot);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        shotSubscription.Clear();
        TutorialComponentWorkingComplete();
    }

    protected override void OnDisable()
    {
        shotSubscription.Clear();
        base.OnDisable();
    }
}
