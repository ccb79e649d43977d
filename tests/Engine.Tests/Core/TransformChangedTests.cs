/*
 * Checks when a transform raises its Changed event: once for a change to its own values or parent,
 * and not at all for an equal value or a move of the parent. Each case is an action on a child and
 * its parent, paired with the number of events expected from the child.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class TransformChangedTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The action receives the child first and the parent second; the number is how often the child
    /// must raise the event. Setting position and rotation together counts as one change, not two.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>, int> Cases => new()
    {
        { "local position", (t, _) => t.LocalPosition = new Vector3(1, 2, 3), 1 },
        { "world position", (t, _) => t.Position = new Vector3(1, 2, 3), 1 },
        { "rotation", (t, _) => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f), 1 },
        { "scale", (t, _) => t.LocalScale = new Vector3(2f), 1 },
        { "position and rotation", (t, _) => t.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity), 1 },
        { "new parent", (t, p) => t.SetParent(null), 1 },
        { "the value it has", (t, _) => t.LocalPosition = t.LocalPosition, 0 },
        // What watches a child's placement watches its parent for the parent's moves.
        { "the parent moved", (_, p) => p.LocalPosition = new Vector3(5, 0, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaisedWhenTheTransformsOwnValuesOrParentChange(string change, Action<Transform, Transform> act, int expected)
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        // Done before subscribing, so that this change of parent is not counted.
        child.SetParent(parent, false);
        int raised = 0;
        Transform? sender = null;
        child.Changed += t => { raised++; sender = t; };
        act(child, parent);
        Assert.True(expected == raised, change);
        // The event must pass the child itself, which lets one handler serve several transforms.
        if (expected > 0) Assert.Same(child, sender);
    }
}
