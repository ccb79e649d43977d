using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.Animation;
using Prismfall.UI;
using Color = Prismfall.Engine.Mathematics.Color;

namespace Prismfall.Content;

/// <summary>
/// The tutorial manager with its tables, the tutorial templates (the first shot on level 1, the drag hint) and the
/// finger's art with its down, idle and up clips. Values are world units (pixels of the portrait target) and seconds.
/// </summary>
public static class TutorialContent
{
    public const string ManagerPath = "Managers/TutorialManager";
    public const string FingerPath = "Prefabs/Controls/Finger";
    public const string SimpleShotPath = "Prefabs/Tutorials/SimpleShot";
    public const string HintPath = "Prefabs/Tutorials/Hint";
    public const string TrioBombPath = "Prefabs/Tutorials/TrioBomb";
    public const string BlueBombPath = "Prefabs/Tutorials/BlueBomb";
    public const string VioletBombPath = "Prefabs/Tutorials/VioletBomb";
    /// <summary>Global index of the level that brings the trio bomb in (its first bomb is a trio).</summary>
    public const int TrioBombLevelIndex = 3;
    // Above the bombs (50), so the finger covers the loaded bomb.
    public const int FingerSortingOrder = 60;

    public static void Register()
    {
        TemplateRegistry.Register(FingerPath, BuildFinger);
        TemplateRegistry.Register(SimpleShotPath, BuildSimpleShot);
        TemplateRegistry.Register(HintPath, BuildHint);
        TemplateRegistry.Register(TrioBombPath, BuildTrioBomb);
        TemplateRegistry.Register(BlueBombPath, BuildBlueBomb);
        TemplateRegistry.Register(VioletBombPath, BuildVioletBomb);
        TemplateRegistry.Register(ManagerPath, BuildManager);
    }

    private static GameObject BuildManager()
    {
        var root = GameObject.CreateTemplate("TutorialManager");
        var manager = root.AddComponent<TutorialManager>();
        manager.tutorialTypeByLevelIndex.Add(new TutorialTypeByLevelIndexContainer { levelIndex = 0, tutorialType = TutorialType.SimpleShot });
        manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.SimpleShot, tutorialPrefab = Resources.Load<GameObject>(SimpleShotPath)?.GetComponent<Tutorial>() });
        manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.Hint, tutorialPrefab = Resources.Load<GameObject>(HintPath)?.GetComponent<Tutorial>() });
        // The trio is taught on the level that brings it in. The blue and violet bombs' abilities drop bombs without
        // announcing an activation, which their tutorials wait for to lift the slow-down: they have templates but no
        // level, so no level is held slowed.
        manager.tutorialTypeByLevelIndex.Add(new TutorialTypeByLevelIndexContainer { levelIndex = TrioBombLevelIndex, tutorialType = TutorialType.TrioBomb });
        manager.tutorialTypeByBombType.Add(new TutorialTypeByBombType { BombType = BombType.Green, tutorialType = TutorialType.TrioBomb });
        manager.tutorialTypeByBombType.Add(new TutorialTypeByBombType { BombType = BombType.Blue, tutorialType = TutorialType.BlueBomb });
        manager.tutorialTypeByBombType.Add(new TutorialTypeByBombType { BombType = BombType.Violet, tutorialType = TutorialType.VioletBomb });
        manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.TrioBomb, tutorialPrefab = Resources.Load<GameObject>(TrioBombPath)?.GetComponent<Tutorial>() });
        manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.BlueBomb, tutorialPrefab = Resources.Load<GameObject>(BlueBombPath)?.GetComponent<Tutorial>() });
        manager.tutorialsByType.Add(new TutorialByTutorialType { tutorialType = TutorialType.VioletBomb, tutorialPrefab = Resources.Load<GameObject>(VioletBombPath)?.GetComponent<Tutorial>() });
        return root;
    }

    // The dimming of the bomb tutorials: in while the finger shows the aim, out on the shot, a lighter one while the
    // game is slowed, out when the player has seen the ability.
    private const float DimAlpha = 0.45f;
    private const float SlowDimAlpha = 0.3f;
    // The slowed game: the bomb still moves, a fifth of its speed, so its ability can come.
    private const float SlowTimeScale = 0.2f;

    private static BlackoutTutorialComponent DimIn(GameObject root, string name) => Blackout(root, name, 0.3f, 0f, DimAlpha, 0.4f);
    private static BlackoutTutorialComponent DimOut(GameObject root, string name) => Blackout(root, name, 0f, DimAlpha, 0f, 0.3f);
    private static BlackoutTutorialComponent SlowDimIn(GameObject root, string name) => Blackout(root, name, 0.05f, 0f, SlowDimAlpha, 0.25f);
    private static BlackoutTutorialComponent SlowDimOut(GameObject root, string name) => Blackout(root, name, 0f, SlowDimAlpha, 0f, 0.3f);

    private static ChangeTimeScaleTutorialComponent SlowDown(GameObject root, string name, float delay)
    {
        var step = Step<ChangeTimeScaleTutorialComponent>(root, name);
        step.toTimeScale = SlowTimeScale;
        step.delayForStart = delay;
        step.durationFrom0to1 = 0.5f;
        return step;
    }

    // Full speed comes back at once: the tutorial completes when its lightening ends, and a gradual return still
    // running then would be destroyed with it, leaving the game slowed.
    private static ChangeTimeScaleTutorialComponent Resume(GameObject root, string name)
    {
        var step = Step<ChangeTimeScaleTutorialComponent>(root, name);
        step.toTimeScale = 1f;
        step.isImmediately = true;
        return step;
    }

    // The aim to copy is the finger's: straight up, most of a full pull.
    private const float AimAngle = 90f;
    private const float AimForce = 0.85f;

    private static CalculatedShotValueTutorialComponent PresetShot(GameObject root)
    {
        var step = Step<CalculatedShotValueTutorialComponent>(root, "PresetShot");
        step.angleValue = AimAngle;
        step.shotFactor = AimForce;
        return step;
    }

    private static AimTutorialComponent Aim(GameObject root)
    {
        var step = Step<AimTutorialComponent>(root, "Aim");
        step.neededAngle = AimAngle;
        step.neededForceFactor = AimForce;
        step.angleRange = 6f;
        step.forceFactorRange = 0.12f;
        step.angleOutRange = 12f;
        step.forceFactorOutRange = 0.25f;
        return step;
    }

    private static GameObject BuildTrioBomb()
    {
        var root = GameObject.CreateTemplate("TrioBombTutorial");
        var tutorial = root.AddComponent<TrioBombTutorial>();
        tutorial.showBlackoutTutorialComponent = DimIn(root, "ShowBlackout");
        tutorial.hideAfterDragBlackoutTutorialComponent = DimOut(root, "HideAfterDragBlackout");
        tutorial.showAfterShotBlackoutTutorialComponent = SlowDimIn(root, "ShowAfterShotBlackout");
        tutorial.hideBlackoutTutorialComponent = SlowDimOut(root, "HideBlackout");
        tutorial.disableGameScreenElementsTutorialComponent = Elements(root, "DisableOnLoading", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableDragElementsTutorialComponent = Elements(root, "EnableDrag", 1.2f, (GameScreenElementsType.CatapultInput, true));
        // No pull of the next bomb while the game is slowed; the pull comes back once the trio has split. The trio
        // needs no tap here (it splits when it goes off), so the tap step switches nothing.
        tutorial.enableBackElementTutorialComponent = Elements(root, "EnableAfterSplit", 0f, (GameScreenElementsType.PauseButton, true), (GameScreenElementsType.CatapultInput, true));
        tutorial.disableCatapultBombDragTutorialComponent = Elements(root, "DisableBombDrag", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableTapTutorialComponent = Elements(root, "EnableTap", 0f);
        tutorial.stopGameTutorialComponent = SlowDown(root, "SlowGame", 0.1f);
        tutorial.resumeGameTutorialComponent = Resume(root, "ResumeGame");
        tutorial.fingerHintTutorialComponent = Finger(root);
        tutorial.calculatedShotValueTutorialComponent = PresetShot(root);
        tutorial.aimTutorialComponent = Aim(root);
        return root;
    }

    private static GameObject BuildBlueBomb()
    {
        var root = GameObject.CreateTemplate("BlueBombTutorial");
        var tutorial = root.AddComponent<BlueBombTutorial>();
        tutorial.bombOnPolygonsTutorialComponent = Step<BombOnPolygonsTutorialComponent>(root, "BombOnPicture");
        tutorial.showBlackoutTutorialComponent = DimIn(root, "ShowBlackout");
        tutorial.hideAfterDragBlackoutTutorialComponent = DimOut(root, "HideAfterDragBlackout");
        tutorial.showAfterShotBlackoutTutorialComponent = SlowDimIn(root, "ShowAfterShotBlackout");
        tutorial.hideBlackoutTutorialComponent = SlowDimOut(root, "HideBlackout");
        tutorial.disableGameScreenElementsTutorialComponent = Elements(root, "DisableOnLoading", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableCatapultButtonTutorialComponent = Elements(root, "EnableDrag", 1.2f, (GameScreenElementsType.CatapultInput, true));
        tutorial.disableInputAfterShotTutorialComponent = Elements(root, "DisableAfterShot", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableInputAfterShotTutorialComponent = Elements(root, "EnableAfterShot", 0f);
        tutorial.enableBackElementTutorialComponent = Elements(root, "EnableBack", 0f, (GameScreenElementsType.PauseButton, true));
        tutorial.disableCatapultBombDragTutorialComponent = Elements(root, "DisableBombDrag", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableAllInputAfEndOfTutorial = Elements(root, "EnableAll", 0f, (GameScreenElementsType.PauseButton, true), (GameScreenElementsType.CatapultInput, true));
        tutorial.stopGameTutorialComponent = SlowDown(root, "SlowGame", 0.05f);
        tutorial.resumeGameTutorialComponent = Resume(root, "ResumeGame");
        tutorial.fingerHintTutorialComponent = Finger(root);
        tutorial.calculatedShotValueTutorialComponent = PresetShot(root);
        tutorial.aimTutorialComponent = Aim(root);
        return root;
    }

    // One slow-down per ability use of the shot bomb: the first from the shot, each next one after a use.
    private const int VioletUses = 2;

    private static GameObject BuildVioletBomb()
    {
        var root = GameObject.CreateTemplate("VioletBombTutorial");
        var tutorial = root.AddComponent<VioletBombTutorial>();
        tutorial.showSwipeBlackoutTutorialComponent = DimIn(root, "ShowBlackout");
        tutorial.hideSwipeBlackoutTutorialComponent = DimOut(root, "HideAfterShotBlackout");
        tutorial.showAfterShotBlackoutTutorialComponent = SlowDimIn(root, "ShowAfterShotBlackout");
        tutorial.hideBlackoutTutorialComponent = SlowDimOut(root, "HideBlackout");
        tutorial.disableBackButtonAndChooseBombButtonElements = Elements(root, "DisableOnLoading", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableDragButtonElements = Elements(root, "EnableDrag", 1.2f, (GameScreenElementsType.CatapultInput, true));
        tutorial.enableBackButtonAndChooseBombButtonElements = Elements(root, "EnableBack", 0f, (GameScreenElementsType.PauseButton, true));
        tutorial.enableInputReleaseTutorialComponent = Elements(root, "EnableRelease", 0f);
        tutorial.disableInputReleaseTutorialComponent = Elements(root, "DisableRelease", 0f);
        tutorial.disableCatapultBombDragTutorialComponent = Elements(root, "DisableBombDrag", 0f, (GameScreenElementsType.CatapultInput, false));
        tutorial.enableCatapultBombDragTutorialComponent = Elements(root, "EnableBombDrag", 0f, (GameScreenElementsType.CatapultInput, true));
        tutorial.enableAllUiTutorialComponent = Elements(root, "EnableAll", 0f, (GameScreenElementsType.PauseButton, true));
        tutorial.fingerHintTutorialComponent = Finger(root);
        for (int i = 0; i < VioletUses; i++)
            tutorial.tutorialSmallBombInfos.Add(new TutorialSmallBombInfo
            {
                stopGameTutorialComponent = SlowDown(root, "SlowGame" + i, 0.05f),
                startGameTutorialComponent = Resume(root, "ResumeGame" + i),
            });
        tutorial.calculatedShotValueTutorialComponent = PresetShot(root);
        tutorial.aimTutorialComponent = Aim(root);
        return root;
    }

    private static GameObject BuildSimpleShot()
    {
        var root = GameObject.CreateTemplate("SimpleShotTutorial");
        var tutorial = root.AddComponent<SimpleShotTutorial>();
        // The pause stays open: a pause during the tutorial gives it back as it was.
        tutorial.disableOnLoadingGameScreenElementsTutorialComponent = Elements(root, "DisableOnLoading", 0f, (GameScreenElementsType.CatapultInput, false));
        // The player may pull once the finger has shown the way.
        tutorial.enableAfterLoadingGameScreenElementsTutorialComponent = Elements(root, "EnableAfterLoading", 1.2f, (GameScreenElementsType.CatapultInput, true));
        tutorial.showBlackoutTutorialComponent = Blackout(root, "ShowBlackout", 0.3f, 0f, 0.45f, 0.4f);
        tutorial.hideBlackoutTutorialComponent = Blackout(root, "HideBlackout", 0f, 0.45f, 0f, 0.3f);
        tutorial.fingerHintTutorialComponent = Finger(root);
        tutorial.enableOrDisableGameScreenElementsTutorialComponent = Elements(root, "EnableAfterShot", 0f, (GameScreenElementsType.PauseButton, true), (GameScreenElementsType.CatapultInput, true));
        tutorial.simpleShotTutorialCompleteComponent = Step<SimpleShotTutorialCompleteComponent>(root, "WaitShot");
        return root;
    }

    private static GameObject BuildHint()
    {
        var root = GameObject.CreateTemplate("HintTutorial");
        root.AddComponent<HintTutorial>().tutorialComponent = Finger(root);
        return root;
    }

    private static T Step<T>(GameObject root, string name) where T : TutorialComponent, new()
    {
        var go = BombContent.Child(root, name);
        var step = go.AddComponent<T>();
        // Steps wait inactive until their tutorial initialises them.
        go.SetActive(false);
        return step;
    }

    private static EnableOrDisableGameScreenElementsTutorialComponent Elements(GameObject root, string name, float delay, params (GameScreenElementsType Element, bool Enabled)[] elements)
    {
        var step = Step<EnableOrDisableGameScreenElementsTutorialComponent>(root, name);
        step.delay = delay;
        foreach (var (element, enabled) in elements)
            step.gameScreenElementInfos.Add(new GameScreenElementInfo { gameScreenElementsType = element, isNeedDisable = !enabled });
        return step;
    }

    private static BlackoutTutorialComponent Blackout(GameObject root, string name, float delay, float fromAlpha, float toAlpha, float duration)
    {
        var step = Step<BlackoutTutorialComponent>(root, name);
        step.delay = delay;
        step.fromColor = new Color(0f, 0f, 0f, fromAlpha);
        step.toColor = new Color(0f, 0f, 0f, toAlpha);
        step.duration = duration;
        return step;
    }

    private static FingerHintTutorialComponent Finger(GameObject root)
    {
        var step = Step<FingerHintTutorialComponent>(root, "FingerHint");
        step.delayBeforeShowAnimation = 0.6f;
        step.delayBetweenSwipeAnimation = 0.7f;
        step.tapDuration = 1f;
        // The press point comes 10 units toward the camera, which sits 10 in front of the level: back off 5 so the
        // finger stays inside the camera's near plane.
        step.fingerInitialOffset = new Vector3(0f, 0f, 5f);
        // Straight down by most of a full pull: the shot it shows goes straight up into the picture.
        step.fingerOffset = new Vector3(0f, -230f, 0f);
        return step;
    }

    // The finger points up from below its tip; the clips press it in (shrink and show) and lift it off (grow and fade).
    private static GameObject BuildFinger()
    {
        var root = GameObject.CreateTemplate("Finger");
        var data = root.AddComponent<FingerAnimationData>();
        var animation = BombContent.Child(root, "Animation");
        var player = animation.AddComponent<ClipPlayer>();
        player.clips = Clips();
        var hand = BombContent.Child(animation, "Hand");
        var body = BombContent.Child(hand, "Body");
        body.Transform.LocalPosition = new Vector3(0f, -95f, 0f);
        BombContent.AddSprite(body, ProceduralArt.Get("RoundedRect"), new Color(1f, 0.86f, 0.74f, 1f), 64f, 190f, FingerSortingOrder);
        var nail = BombContent.Child(hand, "Nail");
        nail.Transform.LocalPosition = new Vector3(0f, -24f, 0f);
        BombContent.AddSprite(nail, ProceduralArt.Get("RoundedRect"), new Color(1f, 0.96f, 0.94f, 1f), 38f, 40f, FingerSortingOrder + 1);
        var ring = BombContent.Child(animation, "PressRing");
        BombContent.AddSprite(ring, ProceduralArt.Get("Ring"), new Color(1f, 1f, 1f, 0.8f), 90f, 90f, FingerSortingOrder - 1);
        var tip = BombContent.Child(animation, "Tip");
        data.fingerSkeletonAnimation = player;
        data.fingerTransform = tip.Transform;
        return root;
    }

    private static List<AnimationClip> Clips() =>
    [
        new AnimationClip("down", 0.25f,
            new ClipTrack("Hand", ClipProperty.Scale, new AnimationCurve(new Keyframe(0f, 1.25f), new Keyframe(0.25f, 1f))),
            new ClipTrack("Hand/Body", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.2f, 1f)),
            new ClipTrack("Hand/Nail", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.2f, 1f)),
            new ClipTrack("PressRing", ClipProperty.Scale, AnimationCurve.Linear(0f, 1.6f, 0.25f, 0.8f)),
            new ClipTrack("PressRing", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.25f, 0.8f))),
        new AnimationClip("idle", 0.8f,
            new ClipTrack("Hand", ClipProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0.97f), new Keyframe(0.8f, 1f))),
            new ClipTrack("PressRing", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.4f, 0.5f), new Keyframe(0.8f, 0.8f)))),
        new AnimationClip("up", 0.25f,
            new ClipTrack("Hand", ClipProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.25f, 1.25f)),
            new ClipTrack("Hand/Body", ClipProperty.Alpha, AnimationCurve.Linear(0.05f, 1f, 0.25f, 0f)),
            new ClipTrack("Hand/Nail", ClipProperty.Alpha, AnimationCurve.Linear(0.05f, 1f, 0.25f, 0f)),
            new ClipTrack("PressRing", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0.8f, 0.15f, 0f))),
    ];
}
