/*
 * Completes its step at the catapult's next shot. Initialize finds the level's catapult and joins
 * its shot event; the handler leaves the event and reports completion, so one Initialize gives at
 * most one completion.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Waits for the next shot.</summary>
public class SimpleShotTutorialCompleteComponent : TutorialComponent
{
    private Catapult? catapult;
    private readonly Subscriptions shotSubscription = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    private Action<Vector2, SimpleBomb>? catapultShot;

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        // With no catapult in the active level, the step stays initialised but hears nothing.
        if (catapult is null) return;
        // Keeps a repeated Initialize from hearing the same shot twice.
        shotSubscription.Clear();
        shotSubscription.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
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
