/*
 * Checks that world values of a transform chain stay right while they are cached, and that the
 * version numbers tell when they changed. One test watches the global version across reads and a
 * write. The other builds a small tree, reads the leaf so that its values are cached, applies one
 * move from a table, and compares the leaf with a position worked out from local values alone.
 */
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
        // Settles the new child's world values first, so that the reads below have no pending work
        // that could move the global version.
        _ = child.Transform.WorldVersion;
        long v = Transform.GlobalVersion;
        _ = child.Transform.Position;
        _ = child.Transform.WorldVersion;
        Assert.Equal(v, Transform.GlobalVersion);
        // Writing to the parent is enough; the child is not touched.
        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.NotEqual(v, Transform.GlobalVersion);
    }

    /// <summary>
    /// The arguments are root, mid, leaf and other, where mid and other hang under root and leaf
    /// under mid. The cases that read something after the move matter most: such a read refreshes
    /// part of the chain and must not make the leaf believe it is up to date.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform, Transform>> Moves => new()
    {
        { "the root moves", (root, _, _, _) => root.Position = new Vector3(3, 4, 0) },
        { "the middle turns", (_, mid, _, _) => mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f) },
        { "the middle goes under another", (_, mid, _, other) => mid.SetParent(other, false) },
        { "the middle is read first", (root, mid, _, _) => { root.LocalScale = new Vector3(2, 2, 1); _ = mid.Position; } },
        { "a sibling chain is read first", (root, _, _, other) => { root.LocalPosition = new Vector3(0, 7, 0); _ = other.Position; } },
        { "the root moves again after the middle was read", (root, mid, _, _) => { root.Position = new Vector3(3, 4, 0); _ = mid.Position; root.Position = new Vector3(-2, 1, 0); } },
    };

    /// <summary>
    /// World values asked again after anything above moved are the new ones, however the chain was read before and
    /// whichever part of it is asked for first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void AChildAskedAgainSeesEveryMoveAboveIt(string move, Action<Transform, Transform, Transform, Transform> act)
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        var other = new GameObject("other").Transform;
        // With false the local values are kept as they are, so the child's world position follows
        // from its new parent.
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        mid.LocalPosition = new Vector3(1, 0, 0);
        leaf.LocalPosition = new Vector3(0, 2, 0);
        other.LocalPosition = new Vector3(-5, 0, 0);
        other.SetParent(root, false);
        // Reads the leaf before the move; without this nothing would be cached, and a stale value
        // could not show up.
        _ = leaf.Position;
        _ = leaf.WorldVersion;
        long before = leaf.WorldVersion;

        act(root, mid, leaf, other);

        var expected = Vector3.Zero;
        // Walks up from the leaf, applying scale, then rotation, then translation at each level.
        // When the root moves to (3, 4, 0), the point goes from (0, 2, 0) to (1, 2, 0) to (4, 6,
        // 0).
        for (var t = leaf; t is not null; t = t.Parent)
            expected = Vector3.Transform(expected * t.LocalScale, t.LocalRotation) + t.LocalPosition;
        // The tolerance allows for rounding, as the two computations may combine the levels in a
        // different order.
        Assert.True(Vector3.Distance(expected, leaf.Position) < 1e-4f, $"{move}: {leaf.Position} instead of {expected}");
        Assert.True(before != leaf.WorldVersion, move);
    }
}
