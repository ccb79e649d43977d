using System.Numerics;
using Prismfall.Bombs;

namespace Prismfall.Controls;

/// <summary>Waits for the next shot.</summary>
public class SimpleShotTutorialCompleteComponent : TutorialComponent
{
    private Catapult? catapult;

    public override void Initialize()
    {
        base.Initialize();
        catapult = LevelCatapult;
        if (catapult is null) return;
        catapult.OnShot -= CatapultShot;
        catapult.OnShot += CatapultShot;
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (catapult is not null) catapult.OnShot -= CatapultShot;
        TutorialComponentWorkingComplete();
    }

    protected override void OnDisable()
    {
        if (catapult is not null) catapult.OnShot -= CatapultShot;
        base.OnDisable();
    }
}
