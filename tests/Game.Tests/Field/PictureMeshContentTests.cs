/*
 * Checks the shipped pictures and levels against the rules the game relies on, and the content
 * builder that makes them. The first tests read the files under the content root and follow the
 * links from library to level to mesh through the guids table. One test places each level's
 * picture with the game's own mesh handler and measures its triangles. The rest run the builder:
 * two share a single lazy build of the whole content, the others feed it small sources written
 * inline.
 */
using System.Numerics;
using System.Text.Json;
using Prismfall.App;
using Prismfall.ContentBuilder;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Field;

/// <summary>The committed pictures and levels: readable, registered, sized for the field, and what the builder makes now.</summary>
public sealed class PictureMeshContentTests
{
    /// <summary>
    /// Maps each asset GUID to its path, which starts with "content/". The levels name their meshes
    /// by GUID, so this table is the way from a level to its file.
    /// </summary>
    private static Dictionary<string, string> Guids()
    {
        Assert.True(StreamingAssets.TryReadText("guids", out var text, out var error), error);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
    }

    [Fact]
    public void EveryRegisteredMeshLoadsAndFitsTheField()
    {
        var meshes = Guids().Values.Where(p => p.StartsWith("content/Resources/Meshes/", StringComparison.Ordinal)).ToList();
        // Compared with the number of picture sources, so a picture that was added or dropped
        // without its guids entry fails here.
        Assert.Equal(ContentSources.PictureCount, meshes.Count);
        foreach (var path in meshes)
        {
            // The root already is the content folder, so the prefix is cut off before the two are
            // joined.
            var full = Path.Combine(ContentPaths.Root, path["content/".Length..]);
            Assert.True(PictureMeshAsset.TryRead(File.ReadAllBytes(full), out var mesh, out var error), $"{path}: {error}");
            Assert.InRange(mesh!.TriangleCount, 300, 5000);
            // The field is 1080 wide with the catapult below: pictures keep to about two thirds of it.
            Assert.InRange(mesh.BoundsSize.X, 400f, 800f);
            Assert.InRange(mesh.BoundsSize.Y, 400f, 800f);
            Assert.True(MathF.Abs(mesh.BoundsCenter.X) < 0.1f && MathF.Abs(mesh.BoundsCenter.Y) < 0.1f, $"{path} is not centred");
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var a = mesh.Vertices[mesh.Indices[3 * t]];
                var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
                var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
                // The cross product is twice the signed area, positive when the corners run
                // counter-clockwise. Corners (0, 0), (20, 0), (0, 20) give 20 * 20 - 0 * 0 = 400;
                // with the last two swapped it is -400. OutsideEdge depends on this order.
                Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0, $"{path}: triangle {t} is not counter-clockwise");
            }
        }
    }

    [Fact]
    public void EveryLevelLinksARegisteredMeshAndTheLibraryListsThemAll()
    {
        var guids = Guids();
        var libraryText = File.ReadAllText(Path.Combine(ContentPaths.ResourcesRoot, "Levels", "SequentLevelLibrary.json"));
        using var library = JsonDocument.Parse(libraryText);
        var levels = library.RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Equal(ContentSources.MainLevels.Count, levels.Count);
        // The library holds the level names twice, and both lists must have the same names in the
        // same order.
        Assert.Equal(levels, library.RootElement.GetProperty("levelsCache").EnumerateArray().Select(e => e.GetString()!));
        // An index, not a count: with 10 levels it must be 9.
        Assert.Equal(levels.Count - 1, library.RootElement.GetProperty("maxLevelIndex").GetInt32());
        var pictures = new HashSet<string>();
        foreach (var level in levels)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentPaths.ResourcesRoot, level + ".json")));
            var guid = doc.RootElement.GetProperty("meshAssetLinkWrapper").GetProperty("link").GetProperty("assetGUID").GetString()!;
            Assert.True(guids.TryGetValue(guid, out var path), $"{level}: {guid} is not in guids");
            // Add returns false for a path already in the set, so no two levels may share a
            // picture.
            Assert.True(pictures.Add(path), $"{level} repeats {path}");
            // The sum runs over all entries of the pool, so the limits below hold for the level's
            // whole supply of bombs.
            var bombs = doc.RootElement.GetProperty("bombPool").GetProperty("bombsInfo").EnumerateArray().Sum(b => b.GetProperty("count").GetInt32());
            Assert.InRange(bombs, 5, 40);
        }
    }

    [Fact]
    public void EveryShippedTriangleHasItsCentreInsideItWhereItsLevelPlacesIt()
    {
        // The real level object and managers place each level's picture with the level's own rules, as a level start does.
        using var world = new LevelWorld();
        var level = world.Level;
        var levels = DataStorage.Instance.SequentLibrary!.levelsCache;
        // As many different mesh GUIDs as levels, so the loop below measures a different picture
        // each time.
        Assert.Equal(ContentSources.MainLevels.Count, levels.Select(l => l!.meshAssetLinkWrapper!.link!.assetGUID).Distinct().Count());
        // Faults are gathered rather than asserted one by one, so a failure names all the bad
        // triangles of all levels.
        var faults = new List<string>();
        foreach (var settings in levels)
        {
            var handler = new LevelMeshHandler();
            handler.Initialize(settings!, level, level.Controllers!);
            // MeshDeformation is read only after Initialize and CompleteContent have both run.
            handler.CompleteContent();
            var picture = handler.MeshDeformation!;
            Assert.Equal(picture.CurrentMesh!.TriangleCount, picture.CurrenteMeshTriangles.Count);
            foreach (var triangle in picture.CurrenteMeshTriangles)
            {
                // A triangle's object sits at its centre, so its corners are offsets from it: the origin must be inside.
                var c = triangle.CurrentLocalVertices;
                // The largest of the three distances decides: the origin is outside the triangle
                // as soon as it lies beyond one edge.
                float outside = MathF.Max(OutsideEdge(c[0], c[1]), MathF.Max(OutsideEdge(c[1], c[2]), OutsideEdge(c[2], c[0])));
                if (outside > 0f) faults.Add($"{settings!.LevelName} triangle {triangle.TriangleIndex}: centre {outside:0.###} units outside");
            }
            // Each level's picture is taken down before the next is built, so they don't pile up
            // in the one shared world.
            handler.Deinitialize();
            EngineObject.DestroyImmediate(picture.GameObject);
        }
        Assert.Empty(faults);
    }

    // How far the origin lies beyond the edge from a to b of a counter-clockwise triangle (0 or less: on its inner side).
    private static float OutsideEdge(Vector3 a, Vector3 b)
    {
        // The cross product of the edge with the way from a to the origin is positive when the
        // origin is on the left, the inner side; dividing by the edge's length makes it a
        // distance. From a = (-10, -5) to b = (10, -5) the cross is 20 * 5 = 100, giving -100 / 20
        // = -5, so 5 units inside. The points a and b must differ, or the length is zero.
        var edge = new Vector2(b.X - a.X, b.Y - a.Y);
        float cross = edge.X * -a.Y - edge.Y * -a.X;
        return -cross / edge.Length();
    }

    /// <summary>
    /// The full build runs on first use and is kept, so the tests that need it pay for it once.
    /// They must only read it, because they share the same object.
    /// </summary>
    private static readonly Lazy<ContentBuild> Built = new(() => ContentBuild.Run(ContentPaths.Root));

    [Fact]
    public void CommittedContentIsWhatTheBuilderMakes() => Assert.Empty(Built.Value.Stale(ContentPaths.Root));

    // The pictures grow finer along the map: each constellation's middle picture has more triangles than the one
    // before, from about a thousand on the first to several thousand on the last.
    [Fact]
    public void TriangleCountsRiseFromConstellationToConstellation()
    {
        // GroupBy keeps groups in order of first appearance, so the constellations are compared in
        // the order the builder lists their levels. The median is the element at count / 2 of the
        // sorted counts: the third of four, the third of five.
        var medians = Built.Value.Levels.Where(l => l.Name.StartsWith("Level_", StringComparison.Ordinal))
            .GroupBy(l => l.Constellation)
            .Select(g => (Name: g.Key, Median: g.Select(l => l.Triangles).Order().ElementAt(g.Count() / 2))).ToList();
        // With fewer than two constellations the loop would compare nothing and the test would
        // pass empty.
        Assert.True(medians.Count >= 2);
        for (int i = 1; i < medians.Count; i++)
            Assert.True(medians[i].Median > medians[i - 1].Median, $"{medians[i].Name}: {medians[i].Median} triangles, {medians[i - 1].Name} before it {medians[i - 1].Median}");
        Assert.InRange(medians[0].Median, 700, 1600);
        Assert.InRange(medians[^1].Median, 3000, 5000);
    }

    [Fact]
    public void BuilderIsDeterministic()
    {
        var source = PictureSource.Parse("Test", """
            { "triangleSize": 20, "layers": [
              { "shape": "circle", "center": [0, 0], "radius": 120, "color": "#3080FF", "color2": "#102060", "gradient": "radial" },
              { "shape": "star", "center": [0, 0], "radius": 90, "inner": 40, "points": 5, "color": "#FFD040" } ] }
            """);
        // Two separate builds from one parsed source must agree byte for byte, checksum included.
        // CommittedContentIsWhatTheBuilderMakes needs this too, since it compares a fresh build
        // with the stored one.
        var a = Mesher.Build(source).Mesh.ToBytes();
        var b = Mesher.Build(source).Mesh.ToBytes();
        Assert.Equal(a, b);
        Assert.True(PictureMeshAsset.TryRead(a, out var mesh, out _));
        // Even triangles: none far bigger than the lattice's, and together they cover the picture.
        float nominal = MathF.Sqrt(3) / 4 * 20 * 20;
        // An equilateral triangle of side 20 has an area of about 173, so none may exceed about
        // 433.
        for (int t = 0; t < mesh!.TriangleCount; t++) Assert.InRange(mesh.TriangleArea(t), PictureMeshAsset.MinimumTriangleArea, nominal * 2.5f);
        // The star reaches out to 90 and stays within the circle of 120, so it adds no area: the
        // total must be the circle's, about 45239, give or take 2 percent.
        Assert.Equal(MathF.PI * 120 * 120, mesh.TotalArea, MathF.PI * 120 * 120 * 0.02f);
    }

    /// <summary>
    /// Each row has one fault. In the clip row the layer is the first, so there is no earlier one
    /// for index 0 to mean.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [] }", "no layers")]
    [InlineData("{ \"layers\": [ { \"shape\": \"blob\", \"color\": \"#FFFFFF\" } ] }", "unknown shape 'blob'")]
    [InlineData("{ \"layers\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 50 } ] }", "'color' is missing")]
    [InlineData("{ \"layers\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 50, \"color\": \"red\" } ] }", "not a colour")]
    [InlineData("{ \"layers\": [ { \"shape\": \"circle\", \"center\": [0], \"radius\": 50, \"color\": \"#FF0000\" } ] }", "expected [x, y]")]
    [InlineData("{ \"layers\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 50, \"color\": \"#FF0000\", \"clip\": 0 } ] }", "earlier layer")]
    [InlineData("{ \"layers\": [ ", "not JSON")]
    public void BadSourceNamesTheFault(string json, string expected)
    {
        // Parse and Build both run inside the lambda, so a fault may surface in either. The
        // message must also carry the source's name, which tells the author of a picture which one
        // to open.
        var ex = Assert.Throws<SourceException>(() => Mesher.Build(PictureSource.Parse("Bad", json)));
        Assert.Contains("Bad", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
