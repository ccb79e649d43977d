using Prismfall.Engine;

namespace Prismfall.Game.Tests;

public sealed class GameEntryTests
{
    [Fact]
    public void BootsOnAHeadlessWorld()
    {
        using var host = new HeadlessHost();
        GameEntry.Boot(host.World);
        host.Step(3);
        Assert.Equal(3, host.World.Time.FrameCount);
    }
}
