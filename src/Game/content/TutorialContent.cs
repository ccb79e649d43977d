using System.Numerics;
using Color = Prismfall.Engine.Mathematics.Color;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.UI.Screens;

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
    // Over the bombs, their glows and emblems (the layer above the bombs), so the finger and its press ring cover the
    // loaded bomb.
    public const string FingerSortingLayer = SortingLayerKeys.UpperBomb;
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

    // The hand's parts: (name, shape, colour, size, centre, turn in degrees, order above the finger's base order).
    // A pointing hand seen from the back: the index finger up with its tip at the origin, the curled fingers' knuckles
    // beside it, the thumb across the palm, a sleeve below; a soft dark copy behind for a shadow.
    private static readonly Color Skin = new(1f, 0.85f, 0.73f, 1f);
    private static readonly Color SkinShade = new(0.93f, 0.73f, 0.6f, 1f);
    private static readonly Color Nail = new(1f, 0.94f, 0.92f, 1f);
    private static readonly Color Sleeve = new(0.42f, 0.34f, 0.86f, 1f);
    private static readonly Color Shadow = new(0.05f, 0.02f, 0.12f, 0.35f);

    private static readonly (string Name, string Shape, Color Color, Vector2 Size, Vector2 At, float Turn, int Order)[] HandParts =
    [
        ("ShadowFinger", "RoundedRect", Shadow, new(70f, 214f), new(6f, -104f), 0f, -3),
        ("ShadowPalm", "RoundedRect", Shadow, new(170f, 178f), new(30f, -254f), 0f, -3),
        ("Palm", "RoundedRect", Skin, new(156f, 164f), new(24f, -248f), 0f, 0),
        ("Thumb", "RoundedRect", SkinShade, new(54f, 128f), new(-46f, -246f), -32f, 1),
        ("Knuckle1", "RoundedRect", SkinShade, new(46f, 70f), new(40f, -190f), 0f, 1),
        ("Knuckle2", "RoundedRect", SkinShade, new(44f, 64f), new(80f, -200f), 0f, 1),
        ("Knuckle3", "RoundedRect", SkinShade, new(40f, 56f), new(114f, -214f), 0f, 1),
        ("Finger", "RoundedRect", Skin, new(60f, 200f), new(0f, -100f), 0f, 2),
        ("Shine", "RoundedRect", new(1f, 1f, 1f, 0.3f), new(14f, 120f), new(-14f, -110f), 0f, 3),
        ("Nail", "RoundedRect", Nail, new(38f, 44f), new(0f, -28f), 0f, 3),
        ("Sleeve", "RoundedRect", Sleeve, new(180f, 80f), new(26f, -350f), 0f, 4),
        ("Cuff", "RoundedRect", new(1f, 1f, 1f, 0.85f), new(184f, 18f), new(26f, -314f), 0f, 5),
    ];

    // The finger points up from its tip; the clips press it in (shrink and show), a ring spreads from the tip at the
    // press, and the lift grows and fades it.
    private static GameObject BuildFinger()
    {
        var root = GameObject.CreateTemplate("Finger");
        var data = root.AddComponent<FingerAnimationData>();
        var animation = BombContent.Child(root, "Animation");
        var player = animation.AddComponent<ClipPlayer>();
        player.clips = Clips();
        var hand = BombContent.Child(animation, "Hand");
        // Drawn at a size that keeps the sleeve on the screen while the finger pulls the catapult down.
        var art = BombContent.Child(hand, "Art");
        art.Transform.LocalScale = new Vector3(HandScale, HandScale, 1f);
        foreach (var part in HandParts)
        {
            var go = BombContent.Child(art, part.Name);
            go.Transform.LocalPosition = new Vector3(part.At, 0f);
            if (part.Turn != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, part.Turn * MathF.PI / 180f);
            BombContent.AddSprite(go, ProceduralArt.Get(part.Shape), part.Color, part.Size.X, part.Size.Y, FingerSortingOrder + part.Order);
        }
        // The rings' holders take the clips' scale; the sprites under them keep their size in their own scale.
        var ring = BombContent.Child(BombContent.Child(animation, "PressRing"), "Sprite");
        BombContent.AddSprite(ring, ProceduralArt.Get("Ring"), new Color(1f, 1f, 1f, 0f), 120f, 120f, FingerSortingOrder - 4);
        var pulse = BombContent.Child(BombContent.Child(animation, "PressPulse"), "Sprite");
        BombContent.AddSprite(pulse, ProceduralArt.Get("Ring"), new Color(1f, 1f, 1f, 0f), 130f, 130f, FingerSortingOrder - 4);
        var glow = BombContent.Child(animation, "PressGlow");
        BombContent.AddSprite(glow, ProceduralArt.Get("Glow"), new Color(1f, 1f, 1f, 0f), 170f, 170f, FingerSortingOrder - 5);
        foreach (var sprite in animation.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            sprite.SortingLayerName = FingerSortingLayer;
        var tip = BombContent.Child(animation, "Tip");
        data.fingerSkeletonAnimation = player;
        data.fingerTransform = tip.Transform;
        return root;
    }

    private const float HandScale = 0.75f;
    private const float DownLength = 0.4f;
    private const float Contact = 0.2f;

    // Every part of the hand fades together, each to its own alpha.
    private static IEnumerable<ClipTrack> FadeHand(float t0, float from, float t1, float to)
    {
        foreach (var part in HandParts)
            yield return new ClipTrack("Hand/Art/" + part.Name, ClipProperty.Alpha, AnimationCurve.Linear(t0, from * part.Color.A, t1, to * part.Color.A));
    }

    private static List<AnimationClip> Clips() =>
    [
        new AnimationClip("down", DownLength,
        [
            new ClipTrack("Hand", ClipProperty.Scale, new AnimationCurve(new Keyframe(0f, 1.25f), new Keyframe(Contact, 0.94f), new Keyframe(DownLength, 1f))),
            .. FadeHand(0f, 0f, 0.15f, 1f),
            // The press: a ring spreads from the tip and a soft glow flashes as the finger meets the catapult.
            new ClipTrack("PressPulse", ClipProperty.Scale, AnimationCurve.Linear(Contact, 0.4f, DownLength, 1.9f)),
            new ClipTrack("PressPulse/Sprite", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(Contact, 0f), new Keyframe(Contact + 0.04f, 0.9f), new Keyframe(DownLength, 0f))),
            new ClipTrack("PressGlow", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(Contact, 0f), new Keyframe(Contact + 0.05f, 0.6f), new Keyframe(DownLength, 0.3f))),
            new ClipTrack("PressRing", ClipProperty.Scale, AnimationCurve.Linear(Contact, 0.5f, DownLength, 0.8f)),
            new ClipTrack("PressRing/Sprite", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(Contact, 0f), new Keyframe(DownLength, 0.8f))),
        ]),
        new AnimationClip("idle", 0.8f,
            new ClipTrack("Hand", ClipProperty.Scale, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0.97f), new Keyframe(0.8f, 1f))),
            new ClipTrack("PressRing/Sprite", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.4f, 0.5f), new Keyframe(0.8f, 0.8f))),
            new ClipTrack("PressGlow", ClipProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.4f, 0.18f), new Keyframe(0.8f, 0.3f))),
            new ClipTrack("PressPulse/Sprite", ClipProperty.Alpha, AnimationCurve.Constant(0f, 0.8f, 0f))),
        new AnimationClip("up", 0.25f,
        [
            new ClipTrack("Hand", ClipProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.25f, 1.25f)),
            .. FadeHand(0.05f, 1f, 0.25f, 0f),
            new ClipTrack("PressRing/Sprite", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0.8f, 0.15f, 0f)),
            new ClipTrack("PressGlow", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0.3f, 0.15f, 0f)),
        ]),
    ];
}
