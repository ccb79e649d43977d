/*
 * Boots the game entry on a test world and checks that three steps count exactly three frames.
 */
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests;

public sealed class GameEntryTests
{
    [Fact]
    public void BootsOnAHeadlessWorld()
    {
        using var app = new AppWorld();
        GameEntry.Boot(app.World);
        app.Step(3);
        Assert.Equal(3, app.World.Time.FrameCount);
    }
}
