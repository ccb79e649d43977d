using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Controls;

public sealed class TutorialEndTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A bomb's tutorial goes off at its end, in play: leaving the abilities' event and its steps' ends made a delegate.
    [Theory]
    [InlineData(typeof(TrioBombTutorial))]
    [InlineData(typeof(BlueBombTutorial))]
    [InlineData(typeof(VioletBombTutorial))]
    public void ABombsTutorialGoesOffWithoutAllocating(Type kind)
    {
        var warm = new GameObject("Warm");
        warm.AddComponent(kind);
        warm.SetActive(false);
        var go = new GameObject("Tutorial");
        go.AddComponent(kind);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        go.SetActive(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
