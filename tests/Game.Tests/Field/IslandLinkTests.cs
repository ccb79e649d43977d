using System.Numerics;
using Prismfall.ContentBuilder;

namespace Prismfall.Game.Tests.Field;

public sealed class IslandLinkTests
{
    // A disc with a bubble beside it (apart from it), and one that touches it.
    private static readonly string Picture = """
        { "triangleSize": 20, "layers": [
          { "shape": "circle", "center": [0, 0], "radius": 150, "color": "#3080FF" },
          { "shape": "circle", "center": [230, 0], "radius": 30, "color": "#FFFFFF" },
          { "shape": "circle", "center": [0, 175], "radius": 30, "color": "#FFFFFF" } ] }
        """;

    [Fact]
    public void ABubbleApartFromThePictureIsLinkedToTheNearestTrianglesOfItsBodyAndOneTouchingItIsNot()
    {
        var mesh = Mesher.Build(PictureSource.Parse("Bubbles", Picture)).Mesh;
        var pieces = Islands.Pieces(mesh);
        Assert.Equal(2, pieces.Count);
        var links = Islands.Links(mesh);
        // The builder centres the picture on its bounds: measure from the body's own middle.
        float bodyX = pieces[0].Average(t => Centre(mesh, t).X);
        var linked = links.Select(l => (int)l!["triangleIndex"]!).ToList();
        Assert.Equal(pieces[1].OrderBy(t => t), linked);
        foreach (var link in links)
        {
            var neighbours = link!["nestedTrianglesInfo"]!.AsArray().Select(n => (int)n!).ToList();
            Assert.Equal(Islands.NeighboursPerTriangle, neighbours.Count);
            // On the body, on the bubble's side of it.
            Assert.All(neighbours, n => Assert.Contains(n, pieces[0]));
            Assert.All(neighbours, n => Assert.True(Centre(mesh, n).X > bodyX + 120f));
        }
    }

    private static Vector2 Centre(Prismfall.Field.PictureMeshAsset mesh, int t)
    {
        var a = mesh.Vertices[mesh.Indices[3 * t]];
        var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
        var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
        return new Vector2((a.X + b.X + c.X) / 3f, (a.Y + b.Y + c.Y) / 3f);
    }
}
