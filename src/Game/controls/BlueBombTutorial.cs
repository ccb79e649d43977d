using System.Numerics;
using Prismfall.Bombs;

namespace Prismfall.Controls;

/// <summary>The blue bomb: aim as shown; the game freezes once the bomb is in the picture until its ability fires.</summary>
public class BlueBombTutorial : ActivationTutorial
{
    public BombOnPolygonsTutorialComponent? bombOnPolygonsTutorialComponent;
    public BlackoutTutorialComponent? showBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideAfterDragBlackoutTutorialComponent;
    public BlackoutTutorialComponent? showAfterShotBlackoutTutorialComponent;
    public BlackoutTutorialComponent? hideBlackoutTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableGameScreenElementsTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableCatapultButtonTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableInputAfterShotTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableInputAfterShotTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableBackElementTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? disableCatapultBombDragTutorialComponent;
    public EnableOrDisableGameScreenElementsTutorialComponent? enableAllInputAfEndOfTutorial;
    public ChangeTimeScaleTutorialComponent? stopGameTutorialComponent;
    public ChangeTimeScaleTutorialComponent? resumeGameTutorialComponent;
    public FingerHintTutorialComponent? fingerHintTutorialComponent;
    public CalculatedShotValueTutorialComponent? calculatedShotValueTutorialComponent;
    public AimTutorialComponent? aimTutorialComponent;

    private bool isBombOnPolygon;
    private bool isSwipeBlackoutHided;
    private bool isTutorialCompleted;
    private Catapult? catapult;

    public override void StartTutorial()
    {
        isBombOnPolygon = isSwipeBlackoutHided = isTutorialCompleted = false;
        catapult = LevelCatapult;
        if (catapult is not null) catapult.OnShot += CatapultShot;
        showBlackoutTutorialComponent?.Initialize();
        disableGameScreenElementsTutorialComponent?.Initialize();
        enableCatapultButtonTutorialComponent?.Initialize();
        bombOnPolygonsTutorialComponent?.Initialize();
        fingerHintTutorialComponent?.Initialize();
        calculatedShotValueTutorialComponent?.Initialize();
        aimTutorialComponent?.Initialize();
        if (bombOnPolygonsTutorialComponent is not null) bombOnPolygonsTutorialComponent.OnBombOnPolygons += BombOnPolygons;
    }

    private void CatapultShot(Vector2 velocity, SimpleBomb bomb)
    {
        if (isSwipeBlackoutHided) return;
        isSwipeBlackoutHided = true;
        showBlackoutTutorialComponent?.Deinitialize();
        hideAfterDragBlackoutTutorialComponent?.Initialize();
        disableInputAfterShotTutorialComponent?.Initialize();
        enableInputAfterShotTutorialComponent?.Initialize();
    }

    private void BombOnPolygons(SimpleBomb bomb)
    {
        isBombOnPolygon = true;
        stopGameTutorialComponent?.Initialize();
        showAfterShotBlackoutTutorialComponent?.Initialize();
        disableCatapultBombDragTutorialComponent?.Initialize();
        if (bombOnPolygonsTutorialComponent is not null) bombOnPolygonsTutorialComponent.OnBombOnPolygons -= BombOnPolygons;
    }

    protected override void BombActivateComponent_OnBombActivated(SimpleBomb bomb)
    {
        if (!isBombOnPolygon || isTutorialCompleted) return;
        stopGameTutorialComponent?.Deinitialize();
        showAfterShotBlackoutTutorialComponent?.Deinitialize();
        resumeGameTutorialComponent?.Initialize();
        hideBlackoutTutorialComponent?.Initialize();
        enableBackElementTutorialComponent?.Initialize();
        enableAllInputAfEndOfTutorial?.Initialize();
        isTutorialCompleted = true;
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.OnTutorialComponentCompleted += HideCompleted;
        else TutorialComplete();
    }

    private void HideCompleted()
    {
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.OnTutorialComponentCompleted -= HideCompleted;
        TutorialComplete();
    }

    protected override void OnDisable()
    {
        if (catapult is not null) catapult.OnShot -= CatapultShot;
        if (bombOnPolygonsTutorialComponent is not null) bombOnPolygonsTutorialComponent.OnBombOnPolygons -= BombOnPolygons;
        if (hideBlackoutTutorialComponent is not null) hideBlackoutTutorialComponent.OnTutorialComponentCompleted -= HideCompleted;
        base.OnDisable();
    }
}
