using System.Numerics;

namespace Prismfall.Engine.Tests;

public sealed class TransformVersionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void GlobalVersionMovesOnlyWhenSomeTransformChanges()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        _ = child.Transform.WorldVersion;
        long v = Transform.GlobalVersion;
        _ = child.Transform.Position;
        _ = child.Transform.WorldVersion;
        Assert.Equal(v, Transform.GlobalVersion);
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(v, Transform.GlobalVersion);
    }
}
