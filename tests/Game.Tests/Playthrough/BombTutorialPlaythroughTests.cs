using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;
using Prismfall.UI;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The trio bomb's tutorial on the real level that brings the trio in, through the game's own flow.</summary>
[Trait("Category", "Playthrough")]
public sealed class BombTutorialPlaythroughTests : IDisposable
{
    private const string TrioLevelPath = "Levels/Level_04";

    private readonly AppWorld app = new();
    private readonly Dictionary<GameScreenElementsType, bool> elements = new();
    private readonly LevelSettings trioLevel;
    private readonly BombType authoredFirst;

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
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= Track;
        app.Dispose();
    }

    private void Track(GameScreenElementsType element, bool enabled) => elements[element] = enabled;

    // Boots a first launch, then plays the trio's level as the game plays a level of that index.
    private Level StartTrioLevel(BombType first)
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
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
        Assert.False(elements[GameScreenElementsType.CatapultInput]);
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 900), "no bomb to pull");
        Assert.Equal(BombType.Green, catapult.AttachedBomb!.BombType);
        Assert.True(app.Host.StepUntil(() => elements[GameScreenElementsType.CatapultInput], 300), "the pull never came back after the finger's show");

        var split = 0;
        void Activated(SimpleBomb _) => split++;
        BombActivateComponent.OnBombActivated += Activated;
        try
        {
            catapult.Shot(new Vector2(0f, catapult.MaxForce * 0.85f));
            // The game slows to a fifth in real time, and the next bomb may not be pulled meanwhile.
            app.Step();
            Assert.False(elements[GameScreenElementsType.CatapultInput]);
            Assert.True(app.Host.StepUntil(() => Time.TimeScale < 0.25f, 120), "the game did not slow down after the shot");
            Assert.Equal(0, split);
            Assert.True(manager.IsTutorialActive(TutorialType.TrioBomb));

            // The slowed trio reaches the picture, goes off and splits: the game speeds up again and the tutorial ends.
            Assert.True(app.Host.StepUntil(() => split > 0, 1800), "the trio never split");
            Assert.True(app.Host.StepUntil(() => !manager.IsTutorialActive(TutorialType.TrioBomb), 300), "the tutorial did not end after the split");
            Assert.Equal(1f, Time.TimeScale);
            app.StepSeconds(3f);
            Assert.True(elements[GameScreenElementsType.CatapultInput]);
            Assert.True(elements[GameScreenElementsType.PauseButton]);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally { BombActivateComponent.OnBombActivated -= Activated; }
    }

    [Fact]
    public void TheTrioTutorialIsSkippedWhenItsLevelLoadsAnotherBombFirst()
    {
        StartTrioLevel(BombType.Red);
        Assert.False(TutorialManager.Instance.IsAnyTutorialActive());
        Assert.True(app.Logged(LogLevel.Warning, "The TrioBomb tutorial of level index 3 is skipped"));
        app.StepSeconds(3f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
