/*
 * Boots the whole game and plays its first level through a scripted pointer: one test goes all the
 * way to the win, the other takes a single shot from each state the finger's show can be in. The
 * finger's static events append to `moments`, which serves both as a clock to wait on and as a
 * record of the catapult's state when the finger lifts. Each test sets `catapultSeen` once the
 * level is active, so that the lift can be recorded with a state. The constructor subscribes and
 * Dispose unsubscribes, because static events would otherwise keep calling a finished test's
 * instance.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Field;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>A first launch: the finger shows the pull on the real catapult, the player copies it and wins level 1.</summary>
[Trait("Category", "Playthrough")]
public sealed class TutorialPlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly List<string> moments = new();

    public TutorialPlaythroughTests()
    {
        // xUnit makes a new instance for each case, so `moments` starts empty and holds just the
        // events of this case's own game.
        FingerHintTutorialComponent.OnFingerDown += FingerDown;
        FingerHintTutorialComponent.OnFingerUp += FingerUp;
    }

    public void Dispose()
    {
        FingerHintTutorialComponent.OnFingerDown -= FingerDown;
        FingerHintTutorialComponent.OnFingerUp -= FingerUp;
        app.Dispose();
    }

    /// <summary>
    /// Null until a test has found the level's catapult. It must be set before the finger first
    /// lifts: FingerUp would otherwise record "up " with no state after it.
    /// </summary>
    private Catapult? catapultSeen;

    private void FingerDown(Transform finger) => moments.Add("down");

    private void FingerUp() => moments.Add("up " + catapultSeen?.State);

    [Fact]
    public void TheFirstShotTutorialShowsTheFingerOnTheCatapultAndStepsAsideOnceThePlayerHasShotAndLevelOneIsWon()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        // The pattern does not match while the manager or its level is missing, so the wait covers
        // the whole boot without a null check.
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        var catapult = catapultSeen = level.Catapult!;
        var manager = TutorialManager.Instance;
        Assert.True(manager.IsTutorialActive(TutorialType.SimpleShot));
        // Taken before the finger pulls, since it is the height the pull is measured against and
        // later the point the player aims from.
        var rest = catapult.DragController.RestPosition;

        // The finger presses, pulls the real catapult down and lets go; the catapult springs back without a shot.
        Assert.True(app.Host.StepUntil(() => moments.Contains("down"), 600), "the finger never pressed");
        var finger = manager.ActiveTutorials[0].tutorialInstance.GetComponentInChildren<FingerHintTutorialComponent>()!;
        var art = finger.fingerSkeletonAnimation!;
        // The tutorial's pull has a state of its own, Animated; a player's pull reads Dragging.
        Assert.Equal(CatapultState.Animated, catapult.State);
        Assert.True(art.GameObject.ActiveInHierarchy);
        app.StepSeconds(0.6f);
        Assert.True(catapult.DragController.DragTransform!.Position.Y < rest.Y - 50f, "the catapult did not follow the finger");
        Assert.Contains(art.GetComponentsInChildren<SpriteRenderer>(), r => r.Color.A > 0.9f);
        // "down" is already in the list, so a count of two means the first lift. The exact
        // comparison that follows also shows that no second press slipped in between.
        Assert.True(app.Host.StepUntil(() => moments.Count >= 2, 300), "the finger never lifted");
        Assert.Equal(["down", "up Animated"], moments);
        Assert.Equal(0, level.CatapultShotsCount);

        // The player copies it.
        var picture = ((LevelMeshHandler)level.LevelContentHandler!).MeshDeformation!;
        int shots = 0;
        // The cap of 40 shots bounds the loop when the level can be neither won nor lost; the
        // assertions after it then fail instead of the test hanging.
        while (!level.IsLevelEnded && shots < 40)
        {
            // The level may end while the catapult reloads, so the wait stops for either. Running
            // out of steps only leaves the loop, and the final assertions judge the result.
            if (!app.Host.StepUntil(() => level.IsLevelEnded || (catapult.IsCatapultActive && catapult.State == CatapultState.Ready), 900)) break;
            if (level.IsLevelEnded) break;
            var target = PlayerFinger.NearestTriangle(picture, rest);
            if (target is null) break;
            pointer.Shoot(app, level.GameCamera!, catapult, target.Value);
            shots++;
            if (shots == 1)
            {
                Assert.Equal(1, level.CatapultShotsCount);
                Assert.True(app.Host.StepUntil(() => !manager.IsTutorialActive(TutorialType.SimpleShot), 120), "the tutorial did not step aside after the shot");
                Assert.Equal(1f, Time.TimeScale);
            }
            // The result is dropped on purpose: this gives the bomb up to 60 steps to leave the
            // catapult, and the wait at the top of the loop decides whether play goes on.
            app.Host.StepUntil(() => level.IsLevelEnded || catapult.AttachedBomb is null, 60);
        }
        // The loop can also be left by a break or by its cap, so the level gets 900 more steps to
        // come to its end.
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 900));
        Assert.True(level.IsLevelCompleted, $"level 1 lost after {shots} shots");
        Assert.Equal(shots, level.CatapultShotsCount);
    }

    // A new player presses whenever the finger's show is at: holding the catapult down, springing back as it lifts, or
    // waiting to press again. The press and pull come as a mouse gives them: a move onto the bomb, the press, then a
    // move every few frames over most of a second.
    [Theory]
    [InlineData(CatapultState.Animated)]
    [InlineData(CatapultState.Hiding)]
    [InlineData(CatapultState.Ready)]
    public void TheFirstPullShootsWhereverTheFingersShowIs(CatapultState atPress)
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        var catapult = catapultSeen = level.Catapult!;
        // The event itself sees Animated, yet by the time this wait returns the catapult reads
        // Hiding. The Hiding case therefore needs no wait of its own, while the other two step on
        // to the state they want.
        Assert.True(app.Host.StepUntil(() => moments.Count >= 2, 600), "the finger never lifted");
        if (atPress == CatapultState.Animated) Assert.True(app.Host.StepUntil(() => catapult.State == CatapultState.Animated, 600));
        if (atPress == CatapultState.Ready) Assert.True(app.Host.StepUntil(() => catapult.State == CatapultState.Ready, 600));
        Assert.Equal(atPress, catapult.State);

        var start = PlayerFinger.ScreenPoint(level.GameCamera!, catapult.DragController.RestPosition);
        pointer.MoveTo(start);
        app.Step();
        pointer.Press(start);
        app.Step();
        // Fifteen moves of 16 units, three frames apart, pull 240 units down over 45 frames.
        for (int i = 1; i <= 15; i++)
        {
            pointer.MoveTo(start - new Vector2(0f, 16f * i));
            app.Step(3);
        }
        // Checked before the release, so a pull that never took hold fails here and not as a
        // missing shot.
        Assert.Equal(CatapultState.Dragging, catapult.State);
        pointer.Release();
        app.Step();
        Assert.Equal(1, level.CatapultShotsCount);
    }
}
