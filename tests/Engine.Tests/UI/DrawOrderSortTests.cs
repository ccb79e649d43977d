/*
 * Fills one pass with triangles under random sorting keys and compares the resulting order with
 * LINQ's. The order is read only after EndPass.
 */
using System.Numerics;

namespace Prismfall.Engine.Tests.UI;

/// <summary>The draw list's own sort (it must not allocate) against a plain ordering of the same keys.</summary>
public sealed class DrawOrderSortTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(600)]
    public void LargePassesSortByLayerOrderDepthThenSubmission(int count)
    {
        var list = new DrawList();
        // Seeded with the count, so a failing case repeats exactly.
        var rng = new Random(count);
        list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
        var keys = new List<(int layer, int order, float depth, int seq)>();
        for (int i = 0; i < count; i++)
        {
            // Only 3 × 4 × 3 = 36 different keys, so large passes must contain ties, which
            // submission order has to settle.
            var k = new DrawKeys(rng.Next(3), rng.Next(4), rng.Next(3) * 10f);
            var v = list.AddTriangles(Material.Default, Texture2D.WhiteTexture, 3, 3, k, false, default, null, out var idx);
            v[0] = v[1] = v[2] = new DrawVertex(Vector3.Zero, Vector2.Zero, Color32.White);
            idx[0] = 0; idx[1] = 1; idx[2] = 2;
            keys.Add((k.SortingLayer, k.SortingOrder, k.Depth, i));
        }
        list.EndPass();
        // Depth runs downwards: the farther item is drawn first.
        var expected = keys.OrderBy(k => k.layer).ThenBy(k => k.order).ThenByDescending(k => k.depth).ThenBy(k => k.seq)
            .Select(k => k.seq).ToArray();
        Assert.Equal(expected, list.Order.ToArray());
    }
}
