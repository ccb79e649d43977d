using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.App;

/// <summary>Levels one after another through the real start-up of a first launch, as the player meets them.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    private Level StartFirstLaunch()
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600), "the first level did not start");
        // The level is played once it has zoomed in out of its star.
        Assert.True(app.Host.StepUntil(() => CameraManager.Instance.EnabledTouches, 600), "the level never came in");
        return LevelsManager.Instance.ActiveLevel!;
    }

    [Fact]
    public void ALevelStartedRightAfterAWinKeepsItsBombAndItsBorders()
    {
        var level = StartFirstLaunch();
        var won = (LevelMeshHandler)level.LevelContentHandler!;
        won.WinLevel();
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 600));
        Assert.True(level.IsLevelCompleted);
        // The won picture goes back into its star before the next level is made.
        Assert.True(app.Host.StepUntil(() => level.LevelContentHandler is { } next && next != won, 600));

        // The next level starts within the won level's clean-up delay.
        level.StartLevel();
        Assert.True(app.Host.StepUntil(() => level.Catapult!.AttachedBomb is not null, 300));
        app.StepSeconds(level.DestroyElementsDelayAfterWin + 0.5f);
        Assert.NotNull(level.Catapult!.AttachedBomb);
        Assert.All(level.BorderColliders, c => Assert.True(c.Enabled));
    }
}
