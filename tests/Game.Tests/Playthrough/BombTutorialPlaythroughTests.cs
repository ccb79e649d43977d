/*
 * Plays three real levels headlessly and checks how their bomb tutorials slow the game, lock the
 * catapult input and give both back. A start helper boots the game, overrides the level's first
 * bomb, starts the level and, for blue and violet, creates the tutorial by hand. The test then
 * shoots and steps the host until the time scale or tutorial state changes. Track mirrors the
 * reported state of the screen elements into a dictionary. Level settings are shared objects, so
 * Dispose must put the authored bombs back.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>
/// The bomb tutorials on the real levels that bring their bombs in, through the game's own flow. The blue and violet
/// bombs' abilities announce no activation, so their tests announce it for the shot bomb, as an ability would.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class BombTutorialPlaythroughTests : IDisposable
{
    /// <summary>
    /// The number in a path is one more than the level index used with it: Level_06 is played as
    /// index 5, Level_08 as index 7.
    /// </summary>
    private const string TrioLevelPath = "Levels/Level_04";
    private const string BlueLevelPath = "Levels/Level_06";
    private const string VioletLevelPath = "Levels/Level_08";

    private readonly AppWorld app = new();
    /// <summary>
    /// Last reported state per element. Indexing throws until an element has been reported once, so
    /// a plain read also demands that a report came.
    /// </summary>
    private readonly Dictionary<GameScreenElementsType, bool> elements = new();
    private readonly LevelSettings trioLevel;
    private readonly BombType authoredFirst;
    /// <summary>
    /// Levels altered by StartWithTutorial, with the bomb each had before; Dispose walks this list
    /// to undo the changes.
    /// </summary>
    private readonly List<(LevelSettings Level, BombType First)> changed = new();

    /// <summary>
    /// Subscribes before any test boots the game, so the first reports are not missed, and reads
    /// the authored bomb before a test can overwrite it.
    /// </summary>
    public BombTutorialPlaythroughTests()
    {
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += Track;
        trioLevel = Resources.Load<LevelSettings>(TrioLevelPath)!;
        authoredFirst = trioLevel.CurrentBombPool!.firstBombType;
    }

    public void Dispose()
    {
        // The loaded level is shared by every test of the run.
        trioLevel.CurrentBombPool!.firstBombType = authoredFirst;
        foreach (var (level, first) in changed) level.CurrentBombPool!.firstBombType = first;
        // The event is static, so without this the handler would keep this instance alive and go
        // on hearing later tests.
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Track;
        app.Dispose();
    }

    private void Track(GameScreenElementsType element, bool enabled) => elements[element] = enabled;

    // Boots a first launch, then plays the trio's level as the game plays a level of that index.
    private Level StartTrioLevel(BombType first)
    {
        GameEntry.Boot(app.World);
        // The boot runs into a level of its own first. InstanceIfExist may still be null in the
        // early steps, which simply counts as not ready.
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        // Bomb and level index are set before RunNextLevel, so that the level and the choice of
        // tutorial start from them.
        trioLevel.CurrentBombPool!.firstBombType = first;
        ProgressManager.Instance.LastPlayedLevelIndex = Prismfall.Content.TutorialContent.TrioBombLevelIndex;
        level.RunNextLevel(trioLevel);
        level.StartLevel();
        return level;
    }

    [Fact]
    public void TheTrioLevelSlowsTheGameAfterTheShotUntilTheTrioSplitsThenGivesEverythingBack()
    {
        var level = StartTrioLevel(BombType.Green);
        var manager = TutorialManager.Instance;
        Assert.True(manager.IsTutorialActive(TutorialType.TrioBomb));
        Assert.False(manager.IsTutorialActive(TutorialType.SimpleShot));
        // The pull is locked at the start, while the finger's show runs; it is awaited again below
        // before the shot.
        Assert.False(elements[GameScreenElementsType.CatapultInput]);
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 900), "no bomb to pull");
        Assert.Equal(BombType.Green, catapult.AttachedBomb!.BombType);
        Assert.True(app.Host.StepUntil(() => elements[GameScreenElementsType.CatapultInput], 300), "the pull never came back after the finger's show");

        // A local function gives one delegate that the finally block can remove from the static
        // event even when an assertion fails.
        var split = 0;
        void Activated(SimpleBomb _) => split++;
        BombActivateComponent.OnBombActivated += Activated;
        try
        {
            // Straight along y at 85 % of the catapult's greatest force, with no sideways part.
            catapult.Shot(new Vector2(0f, catapult.MaxForce * 0.85f));
            // The game slows to a fifth in real time, and the next bomb may not be pulled meanwhile.
            app.Step();
            Assert.False(elements[GameScreenElementsType.CatapultInput]);
            // The limit of 0.25 lies just above the slowed speed of one fifth, so it is passed
            // only near the end of a gradual change.
            Assert.True(app.Host.StepUntil(() => Time.TimeScale < 0.25f, 120), "the game did not slow down after the shot");
            // The order matters: the slow-down must come while the trio is still whole, since the
            // split is what ends it.
            Assert.Equal(0, split);
            Assert.True(manager.IsTutorialActive(TutorialType.TrioBomb));
            // The aim's dim goes as the slowed game's lighter one comes: both fade the one image, and the later stays.
            app.Step(30);
            var dim = Blackout();
            Assert.True(dim.GameObject.ActiveInHierarchy, "no dim while the game is slowed");
            // Accepts an alpha of 0.3 give or take 0.05. A fade-out that won over the later fade
            // would leave the image below this range.
            Assert.InRange(dim.Color.A, 0.25f, 0.35f);

            // The slowed trio reaches the picture, goes off and splits: the game speeds up again and the tutorial ends.
            Assert.True(app.Host.StepUntil(() => split > 0, 1800), "the trio never split");
            // Ending is awaited separately because the tutorial may close some steps after the
            // split is announced.
            Assert.True(app.Host.StepUntil(() => !manager.IsTutorialActive(TutorialType.TrioBomb), 300), "the tutorial did not end after the split");
            Assert.Equal(1f, Time.TimeScale);
            // Three more seconds let late animations finish; the speed is then checked a second
            // time, so nothing left running may slow the game again.
            app.StepSeconds(3f);
            Assert.True(elements[GameScreenElementsType.CatapultInput]);
            Assert.True(elements[GameScreenElementsType.PauseButton]);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally { BombActivateComponent.OnBombActivated -= Activated; }
    }

    /// <summary>
    /// Needs the game screen to be present. If its root is missing or holds another screen type,
    /// the cast gives null and the read throws, which fails the test.
    /// </summary>
    private static Image Blackout()
    {
        var screen = CustomSceneManager.Instance.RootObjectWithScreenType(ScreenType.GameScreen)?.SelfScreen as GameScreen;
        return screen!.blackoutImage!;
    }

    /// <summary>
    /// Relies on the constructor's reading of the pool before any override and on Dispose restoring
    /// it, so the result does not depend on the order of the tests.
    /// </summary>
    [Fact]
    public void TheShippedTrioLevelLoadsTheTrioFirstSoItsTutorialRuns() => Assert.Equal(BombType.Green, authoredFirst);

    [Fact]
    public void TheTrioTutorialIsSkippedWhenItsLevelLoadsAnotherBombFirst()
    {
        // Red in place of the authored green is the only difference from the normal start, so the
        // skip is due to the first bomb.
        StartTrioLevel(BombType.Red);
        Assert.False(TutorialManager.Instance.IsAnyTutorialActive());
        Assert.True(app.Logged(LogLevel.Warning, "The TrioBomb tutorial of level index 3 is skipped"));
        app.StepSeconds(3f);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Does nothing when activated; it exists to reach the inherited InvokeBombActivatedEvent, with
    /// which a test announces an ability for a bomb of its choice.
    /// </summary>
    private sealed class AnnouncedAbility : BombActivateComponent
    {
        public override void ActivateAbility(Vector3 screenPosition) { }
    }

    // Plays a level of the given index with the given first bomb and starts a tutorial kind on it, as a level entry would.
    private (Level Level, Catapult Catapult) StartWithTutorial(string path, int index, BombType first, TutorialType type)
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        var settings = Resources.Load<LevelSettings>(path)!;
        // Must come before the override on the next line, or the changed bomb would be saved as
        // the authored one.
        changed.Add((settings, settings.CurrentBombPool!.firstBombType));
        settings.CurrentBombPool!.firstBombType = first;
        ProgressManager.Instance.LastPlayedLevelIndex = index;
        level.RunNextLevel(settings);
        level.StartLevel();
        var manager = TutorialManager.Instance;
        // Created directly by type, so these tests do not depend on the level entry picking the
        // tutorial.
        manager.CreateTutorialByType(manager.TutorialInfoByType(type));
        Assert.True(manager.IsTutorialActive(type));
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 900), "no bomb to pull");
        Assert.Equal(first, catapult.AttachedBomb!.BombType);
        // GetValueOrDefault reads an element with no report yet as disabled, so the wait goes on
        // instead of throwing.
        Assert.True(app.Host.StepUntil(() => elements.GetValueOrDefault(GameScreenElementsType.CatapultInput), 300), "the pull never came back after the finger's show");
        return (level, catapult);
    }

    [Fact]
    public void TheBlueTutorialSlowsTheGameOnceTheBombTouchesThePictureUntilAnAbilityFires()
    {
        var (_, catapult) = StartWithTutorial(BlueLevelPath, 5, BombType.Blue, TutorialType.BlueBomb);
        var manager = TutorialManager.Instance;
        // Taken before the shot, as the announcements below must name the bomb that was shot and
        // not whatever the catapult holds later.
        var bomb = catapult.AttachedBomb!;
        var ability = new AnnouncedAbility();
        // An ability before the bomb is in the picture changes nothing.
        ability.InvokeBombActivatedEvent(bomb);
        catapult.Shot(new Vector2(0f, catapult.MaxForce * 0.85f));
        app.Step();
        // One step after the shot the input is locked but the speed is still full: here contact
        // with the picture, not the shot, starts the slow-down.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(elements[GameScreenElementsType.CatapultInput]);
        // Allows 600 steps, where the violet test allows 120, because the bomb must first fly to
        // the picture.
        Assert.True(app.Host.StepUntil(() => Time.TimeScale < 0.25f, 600), "the game did not slow down when the bomb reached the picture");

        // The same call that had no effect before the shot now ends the tutorial, so only the
        // moment differs.
        ability.InvokeBombActivatedEvent(bomb);
        Assert.True(app.Host.StepUntil(() => !manager.IsTutorialActive(TutorialType.BlueBomb), 300), "the tutorial did not end after the ability");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(elements[GameScreenElementsType.CatapultInput]);
        Assert.True(elements[GameScreenElementsType.PauseButton]);
    }

    [Fact]
    public void TheVioletTutorialSlowsTheGameOnceForEachUseOfTheShotBombsAbilityThenGivesEverythingBack()
    {
        var (_, catapult) = StartWithTutorial(VioletLevelPath, 7, BombType.Violet, TutorialType.VioletBomb);
        var manager = TutorialManager.Instance;
        var bomb = catapult.AttachedBomb!;
        var ability = new AnnouncedAbility();
        catapult.Shot(new Vector2(0f, catapult.MaxForce * 0.85f));
        // Unlike blue, violet slows on the shot itself, with no ability used yet.
        Assert.True(app.Host.StepUntil(() => Time.TimeScale < 0.25f, 120), "the shot did not slow the game");

        // The first use gives full speed back and arms the second slow-down.
        ability.InvokeBombActivatedEvent(bomb);
        // Speed must climb back above 0.99 before the next wait; otherwise that wait could be met
        // by the first slow-down still in force.
        Assert.True(app.Host.StepUntil(() => Time.TimeScale > 0.99f, 60), "the first use did not give the speed back");
        Assert.True(app.Host.StepUntil(() => Time.TimeScale < 0.25f, 120), "no second slow-down");
        Assert.True(manager.IsTutorialActive(TutorialType.VioletBomb));

        // The second use is the last: it ends the tutorial, where the first left it active.
        ability.InvokeBombActivatedEvent(bomb);
        Assert.True(app.Host.StepUntil(() => !manager.IsTutorialActive(TutorialType.VioletBomb), 300), "the tutorial did not end after the last use");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(elements[GameScreenElementsType.CatapultInput]);
        Assert.True(elements[GameScreenElementsType.PauseButton]);
    }
}
