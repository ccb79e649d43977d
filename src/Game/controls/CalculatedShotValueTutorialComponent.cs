using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Presets the catapult's preferred force and angle until the next shot.</summary>
public class CalculatedShotValueTutorialComponent : TutorialComponent
{
    public float shotFactor = 1f;
    public float angleValue = 90f;

    private Catapult? catapult;
    private readonly Subscriptions shotSubscription = new();
    // Made as it starts listening: the shot leaves without making a delegate.
    private Action<Vector2, SimpleBomb>? catapultShot;

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        if (catapult is null) return;
        shotSubscription.Clear();
        shotSubscription.Listen(catapult, catapultShot ??= CatapultShot, static (c, h) => c.OnShot += h, static (c, h) => c.OnShot -= h);
        catapult.catapultAim?.SetPrefferedShotValue(shotFactor, angleValue);
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        StopListening();
        catapult?.catapultAim?.ResetPrefferedShotValue();
        TutorialComponentWorkingComplete();
    }

    private void StopListening()
    {
        shotSubscription.Clear();
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    public override void RestoreAfterAbort()
    {
        // Still waiting for its shot: the preset would steer every later shot of the level.
        if (!isInitialized || catapult is null) return;
        StopListening();
        catapult.catapultAim?.ResetPrefferedShotValue();
    }
}
