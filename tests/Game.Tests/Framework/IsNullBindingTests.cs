using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

/// <summary>
/// This file imports both the engine and the framework, as game code does: every IsNull call below must bind
/// without ambiguity (it would not compile otherwise) and give the same answer.
/// </summary>
public sealed class IsNullBindingTests
{
    [Fact]
    public void IsNullBindsForEngineTypesObjectsAndInterfaces()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        Component c = go.Transform;
        object o = go;
        IPoolCallback? none = null;
        Assert.False(go.IsNull());
        Assert.False(c.IsNull());
        Assert.False(o.IsNull());
        Assert.True(none.IsNull());
        Assert.True(((string?)null).IsNull());
        Assert.False("text".IsNull());

        EngineObject.Destroy(go);
        Assert.True(go.IsNull());
        Assert.True(c.IsNull());
        Assert.True(o.IsNull());
        Assert.True(ObjectExtension.IsNull(o));
    }
}
