using System.Numerics;
using System.Runtime.CompilerServices;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// What a level leaves behind once it has ended, in a game that runs on: its rules, its picture, its controllers and
/// its bombs must all be collectable, whatever static events they joined while they played.
/// </summary>
public sealed class EndedLevelTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    // A bomb may stay alive back in its pool, released: then it must hold nothing of its level (the other entries show).
    private sealed record Left(string What, WeakReference Reference, bool MayBePooled = false);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEndedLevelsRulesPictureAndBombsAreCollectableOnceTheGameHasMovedOn(bool won)
    {
        var level = Boot();
        var first = PlayAndEnd(level, 1, won);
        // The level keeps the rules of the last level it hid; those of the one before must be gone. A lost level is
        // played again on its own rules, so they are let go only after the level after the next one.
        PlayAndEnd(level, 2, true);
        if (!won) PlayAndEnd(level, 3, true);
        AssertCollected(first);
    }

    [Fact]
    public void ALevelObjectTakenAwayIsCollectableWithItsControllersRulesAndBombs()
    {
        var gone = TakeTheLevelAway();
        Assert.True(app.Host.StepUntil(() => !gone[0].Reference.IsAlive || ((Level)gone[0].Reference.Target!).IsNull(), 600), "the level object was not taken away");
        app.Step(3);
        AssertCollected(gone);
    }

    private Level Boot()
    {
        // The daily gift would come between a second won level and the result screen.
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        return LevelsManager.Instance.ActiveLevel!;
    }

    // Shoots two bombs (one into the picture, one past it), leaves a third resting on the picture, then wins or loses
    // (the developer's switches: the rules' own ends) and plays on from the result screen.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<Left> PlayAndEnd(Level level, int round, bool win)
    {
        var rules = (LevelMeshHandler)level.LevelContentHandler!;
        var left = new List<Left> { new($"round {round}: the rules", new(rules)), new($"round {round}: the picture", new(rules.MeshDeformation!)) };
        foreach (var velocity in new[] { new Vector2(0f, 2000f), new Vector2(1500f, 1500f) })
        {
            Assert.True(app.Host.StepUntil(() => level.Catapult is { AttachedBomb: not null, IsCatapultActive: true }, 900), "no bomb was loaded");
            left.Add(new($"round {round}: a shot bomb", new(level.Catapult!.AttachedBomb!), MayBePooled: true));
            level.Catapult.Shot(velocity);
            app.StepSeconds(2f);
        }
        var resting = ContentManager.Instance.CreateBomb(BombType.SmallGreen, rules.MeshDeformation!.Transform.Position, Quaternion.Identity,
            level.Transform, BombComeInPlacement.Pool, level)!;
        resting.BombStopped();
        left.Add(new($"round {round}: a resting bomb", new(resting), MayBePooled: true));
        app.Step(2);

        if (win) rules.WinLevel();
        else rules.LoseLevel();
        if (win) Assert.True(app.Host.StepUntil(() => level.LevelContentHandler != rules, 900), "the won level was not followed by the next");
        else Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 900), "the lost level did not end");
        StartTheNextLevel(level);
        return left;
    }

    // The result screen's play button, as the player presses it.
    private void StartTheNextLevel(Level level)
    {
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen), 900), "no result screen");
        scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!.EnterInGameScene();
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 900), "the next level did not start");
    }

    // The in-game scene goes (as on the developer's level jump) while a bomb flies and another rests.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<Left> TakeTheLevelAway()
    {
        var level = Boot();
        var rules = (LevelMeshHandler)level.LevelContentHandler!;
        var c = level.Controllers!;
        var left = new List<Left> { new("the level", new(level)), new("the rules", new(rules)), new("the picture", new(rules.MeshDeformation!)) };
        // Every controller of the set, so that an event still holding one is named.
        foreach (var field in typeof(IngameControllers).GetFields())
            if (field.GetValue(c) is { } controller) left.Add(new("the controller " + field.Name, new(controller)));
        Assert.True(app.Host.StepUntil(() => level.Catapult is { AttachedBomb: not null, IsCatapultActive: true }, 900), "no bomb was loaded");
        left.Add(new("the shot bomb", new(level.Catapult!.AttachedBomb!)));
        level.Catapult.Shot(new Vector2(0f, 2000f));
        var resting = ContentManager.Instance.CreateBomb(BombType.SmallGreen, new Vector3(-300f, -300f, 0f), Quaternion.Identity,
            level.Transform, BombComeInPlacement.Pool, level)!;
        resting.BombStopped();
        left.Add(new("the resting bomb", new(resting)));
        app.Step(5);
        CustomSceneManager.Instance.UnloadScene(new SelfAnimatibleOutTransition(level.GameObject.Scene));
        return left;
    }

    private void AssertCollected(List<Left> left)
    {
        app.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = left.Where(l => l.Reference.IsAlive && !(l.MayBePooled && l.Reference.Target is SimpleBomb { IsReleased: true })).Select(l => l.What).ToList();
        var holders = StaticSubscribers.Holding(target => left.Any(l => ReferenceEquals(l.Reference.Target, target)));
        Assert.True(alive.Count == 0, $"still alive: {string.Join(", ", alive)}; static events holding them: {string.Join(", ", holders)}");
    }
}
