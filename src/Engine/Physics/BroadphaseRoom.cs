using System.Reflection;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Prismfall.Engine.Physics;

/// <summary>
/// Room in Aether's broadphase tree. The tree doubles its node array when a fixture joins it full, which in play is a
/// new peak of live fixtures (a split's bomb taken from its pool). Aether has no way to ask for room, so the tree is
/// grown here the way it grows itself: the same array, the new nodes chained after the free ones in order, so every
/// later fixture gets the node it would have got and the simulation is the same.
/// </summary>
internal static class BroadphaseRoom
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
    private const int NullNode = -1;

    private sealed record Tree(FieldInfo Of, FieldInfo Nodes, FieldInfo Capacity, FieldInfo Count, FieldInfo Free, FieldInfo Next, FieldInfo Height);

    private static Tree? tree;
    private static bool known = true;

    /// <summary>
    /// Room for this many fixtures at once (a leaf and an inner node each). Returns the tree's node capacity, or -1
    /// when Aether's tree is not the one this knows (a later version then only loses the room, never its tree).
    /// </summary>
    public static int Ensure(AWorld world, int fixtures)
    {
        var broadphase = world.ContactManager.BroadPhase;
        if (Describe(broadphase) is not { } t) return -1;
        var dynamicTree = t.Of.GetValue(broadphase)!;
        var nodes = (Array)t.Nodes.GetValue(dynamicTree)!;
        int capacity = (int)t.Capacity.GetValue(dynamicTree)!;
        if (capacity != nodes.Length || capacity == 0) return -1;
        int wanted = 2 * fixtures;
        if (wanted <= capacity) return capacity;
        int grown = capacity;
        while (grown < wanted) grown *= 2;

        var nodeType = nodes.GetType().GetElementType()!;
        var bigger = Array.CreateInstance(nodeType, grown);
        Array.Copy(nodes, bigger, capacity);
        for (int i = capacity; i < grown; i++) SetNode(t, bigger, i, i + 1 < grown ? i + 1 : NullNode);

        int free = (int)t.Free.GetValue(dynamicTree)!;
        if (free == NullNode) t.Free.SetValue(dynamicTree, capacity);
        else
        {
            // The free nodes are still taken first; the new ones follow, where a full tree would have made them.
            int last = free;
            for (int guard = 0; guard < capacity; guard++)
            {
                int after = (int)t.Next.GetValue(bigger.GetValue(last))!;
                if (after == NullNode) break;
                last = after;
            }
            SetNode(t, bigger, last, capacity);
        }
        t.Nodes.SetValue(dynamicTree, bigger);
        t.Capacity.SetValue(dynamicTree, grown);
        return grown;
    }

    /// <summary>The tree's live node count and capacity (for tests).</summary>
    internal static (int Nodes, int Capacity) Of(AWorld world)
    {
        var broadphase = world.ContactManager.BroadPhase;
        var t = Describe(broadphase)!;
        var dynamicTree = t.Of.GetValue(broadphase)!;
        return ((int)t.Count.GetValue(dynamicTree)!, (int)t.Capacity.GetValue(dynamicTree)!);
    }

    // A free node: no height, and its parent link is the next free node.
    private static void SetNode(Tree t, Array nodes, int index, int next)
    {
        object node = nodes.GetValue(index)!;
        t.Next.SetValue(node, next);
        t.Height.SetValue(node, -1);
        nodes.SetValue(node, index);
    }

    private static Tree? Describe(object broadphase)
    {
        if (tree is not null || !known) return tree;
        FieldInfo? of = null;
        for (var b = broadphase.GetType(); b is not null && of is null; b = b.BaseType) of = b.GetField("_tree", Private); // the generic base holds it
        var type = of?.FieldType;
        var nodes = type?.GetField("_nodes", Private);
        var nodeType = nodes?.FieldType.GetElementType();
        var parts = (of, nodes, type?.GetField("_nodeCapacity", Private), type?.GetField("_nodeCount", Private),
            type?.GetField("_freeList", Private), nodeType?.GetField("Parent", Any), nodeType?.GetField("Height", Any));
        if (parts is (not null, not null, not null, not null, not null, not null, not null))
            tree = new Tree(parts.of, parts.nodes, parts.Item3, parts.Item4, parts.Item5, parts.Item6, parts.Item7);
        else
        {
            known = false;
            Log.Warning("physics: the broadphase tree is not the one the engine knows; its room is left to Aether");
        }
        return tree;
    }
}
