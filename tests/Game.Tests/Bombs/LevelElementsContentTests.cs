/*
 * Feeds small JSON sources to the content builder's Levels.Build and checks either the level it
 * writes or the SourceException it throws. The first class wraps one entry at a time into a level
 * on a round picture and covers placed bombs, bubbles, walls, portals and areas, along with the
 * drawn layout. The second varies the play order and the set of sources, so that the two disagree
 * in one way per case. Pictures are meshed in memory, so the tests pass in their whole input
 * themselves.
 */
using System.Text.Json.Nodes;
using Prismfall.ContentBuilder;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The content builder's checks of a level's placed bombs and bubbles, on a round test picture of radius 200.</summary>
public sealed class LevelElementsContentTests
{
    /// <summary>
    /// Static, so the circle is meshed once and shared by the class's test cases; they only hand it
    /// on to the builder.
    /// </summary>
    private static readonly BuiltPicture Round = Picture();

    private static BuiltPicture Picture()
    {
        var result = Mesher.Build(PictureSource.Parse("Round",
            "{ \"triangleSize\": 26, \"layers\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 200, \"color\": \"#3366FF\" } ] }"));
        return new BuiltPicture("Round", "0123456789abcdef0123456789abcdef", result.Mesh, result.BoundaryPoints, result.InteriorPoints);
    }

    /// <summary>
    /// Takes the inside of a JSON object, without its braces, and makes it the source of the only
    /// level in the order, hence the name Level_01.json. Single fails the test unless exactly one
    /// such file comes out. A faulty entry throws from Build, before anything is parsed, and the
    /// tests for bad entries rely on that.
    /// </summary>
    private static JsonObject BuildOne(string entry)
    {
        var report = new List<BuiltLevel>();
        var sources = new Dictionary<string, string> { ["Round"] = "{ " + entry + " }" };
        var files = Levels.Build("{ \"main\": [\"Round\"] }", sources, [Round], report);
        return (JsonObject)JsonNode.Parse(files.Single(f => f.RelativePath.EndsWith("Level_01.json", StringComparison.Ordinal)).Bytes)!;
    }

    [Fact]
    public void PlacedBombsAndBubblesAreWrittenAsTheLevelsRecords()
    {
        var level = BuildOne("\"placed\": [[-50, 0], [60, 10]], \"bubbles\": [[\"BlueBomb\", 2, 0, 150]]");
        var placed = level["staticBombsInfo"]!.AsArray();
        Assert.Equal(2, placed.Count);
        Assert.Equal(60.0, (double)placed[1]!["offset"]!["X"]!);
        var bubble = level["boostersInfo"]!.AsArray().Single()!;
        // The name becomes a number in the output: "BlueBomb" is written as 3, followed by the
        // count 2 and the offset (0, 150) from the same entry.
        Assert.Equal(3, (int)bubble["boosterType"]!);
        Assert.Equal(2, (int)bubble["bombsCount"]!);
        Assert.Equal(150.0, (double)bubble["offset"]!["Y"]!);
    }

    // A placed bomb with no picture under it would go off at the start; a bubble out of the picture's box is out of reach.
    [Theory]
    [InlineData("\"placed\": [[190, 190]]", "not on Round")]
    [InlineData("\"bubbles\": [[\"RedBomb\", 1, 0, 260]]", "floats outside Round")]
    [InlineData("\"bubbles\": [[\"Rocket\", 1, 0, 0]]", "must be one of RedBomb, GreenBomb")]
    [InlineData("\"bubbles\": [[3, 1, 0, 0]]", "must be one of RedBomb, GreenBomb")]
    [InlineData("\"bubbles\": [[\"RedBomb\", 0, 0, 0]]", "count of 1 or more")]
    [InlineData("\"bubbles\": [[\"RedBomb\", 1, 0]]", "[boosterType, count, x, y]")]
    [InlineData("\"extra\": [[6, 1]]", "must be one of Red, Green")]
    [InlineData("\"extra\": [[\"Purple\", 1]]", "must be one of Red, Green")]
    [InlineData("\"first\": \"None\"", "must be one of Red, Green")]
    [InlineData("\"background\": 2", "must be one of Violet, Blue, Green")]
    public void ABadPlacementNamesTheFault(string entry, string expected)
    {
        // The point (190, 190) is about 269 from the centre, so it misses the circle of radius 200
        // although it lies inside the circle's box; the bubble at y 260 is past that box, which
        // ends at 200. Assert.Throws wants exactly SourceException, so a parser's or cast's own
        // exception would fail the case.
        var ex = Assert.Throws<SourceException>(() => BuildOne(entry));
        Assert.Contains(expected, ex.Message);
    }
    // What the player would see wrong on the field: an element cut off by the screen's edge, one that hides the
    // picture or the catapult, two that sit in each other.
    [Theory]
    [InlineData("\"walls\": [{ \"at\": [480, -500], \"size\": [200, 0] }]", "Wall 1 leaves the visible field")]
    [InlineData("\"walls\": [{ \"at\": [0, -500], \"size\": [200, 0], \"move\": [500, 0] }]", "Wall 1 leaves the visible field on its way")]
    [InlineData("\"walls\": [{ \"at\": [0, -150], \"size\": [200, 0] }]", "Wall 1 lies over the picture")]
    [InlineData("\"walls\": [{ \"at\": [0, -290], \"size\": [200, 0], \"swing\": 90 }]", "Wall 1 lies over the picture on its way")]
    [InlineData("\"walls\": [{ \"at\": [0, -880], \"size\": [200, 0] }]", "comes within 200 of the catapult")]
    [InlineData("\"walls\": [{ \"at\": [0, -500], \"size\": [200, 0] }, { \"type\": \"Sticky\", \"at\": [150, -510], \"size\": [200, 0] }]", "Wall 1 and Sticky 2 overlap")]
    [InlineData("\"portals\": [{ \"first\": [-150, 0], \"second\": [400, -600], \"secondAngle\": 180 }]", "portal 1 of pair 1 lies over the picture")]
    [InlineData("\"portals\": [{ \"first\": [-400, -600], \"second\": [400, 700], \"secondAngle\": 180 }]", "portal 2 of pair 1 is off the visible field")]
    [InlineData("\"walls\": [{ \"at\": [0, -255], \"size\": [200, 0] }], \"bubbles\": [[\"RedBomb\", 1, 0, -200]]", "touches a wall")]
    [InlineData("\"bubbles\": [[\"RedBomb\", 1, 0, 0], [\"Gem\", 1, 40, 0]]", "touches another bubble")]
    [InlineData("\"areas\": [{ \"at\": [520, -600], \"size\": 80 }]", "AbilityArea at (520, -600) is off the visible field")]
    public void AnElementThePlayerCouldNotSeeOrReachIsRefused(string entry, string expected)
    {
        // The "on its way" cases start in an allowed place and fail only through their motion. The
        // wall at y -290 lies clear of the circle, whose lowest point is y -200, but a quarter
        // turn about its middle lifts one end by 100 to y -190. Each case expects a fragment
        // naming the element, its number or its position, so a changed message text has to be
        // changed here too.
        var ex = Assert.Throws<SourceException>(() => BuildOne(entry));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ALevelThatKeepsItsElementsApartBuildsAndDrawsItsLayout()
    {
        var report = new List<BuiltLevel>();
        var sources = new Dictionary<string, string>
        {
            ["Round"] = "{ \"walls\": [{ \"at\": [-250, -500], \"size\": [200, 0], \"move\": [100, 0] }], "
                + "\"portals\": [{ \"first\": [-420, -700], \"second\": [420, -300], \"secondAngle\": 180 }], \"bubbles\": [[\"Gem\", 1, 0, 0]] }",
        };
        // The returned files are not needed: the layout comes from the report list, which Build
        // fills with an entry for the level.
        Levels.Build("{ \"main\": [\"Round\"] }", sources, [Round], report);
        var layout = report.Single().Layout;
        // The same kinds of element as in the refused cases, now set apart, must give an empty
        // list of problems before the drawing is looked at.
        Assert.Empty(layout.Problems());
        Assert.True(IsPng(layout.Render()));
    }

    /// <summary>
    /// Compares bytes 1 to 3 of the eight-byte PNG signature, the letters after the leading
    /// non-text byte. The length test comes first, so that a short array gives false and not an
    /// index error.
    /// </summary>
    private static bool IsPng(byte[] png) => png.Length > 8 && png[1] == (byte)'P' && png[2] == (byte)'N' && png[3] == (byte)'G';
}

/// <summary>The play order of levels.json against the level sources: each source in the order once, each name with its source.</summary>
public sealed class LevelOrderContentTests
{
    // A source that no library lists is a level nobody plays.
    [Theory]
    [InlineData("[\"Round\", \"Round\"]", "", "listed twice")]
    [InlineData("[\"Round\", \"Square\"]", "", "no level source levels/Square.json")]
    [InlineData("[]", "", "lists no levels")]
    [InlineData("[\"Round\"]", "Leftover", "Leftover.json is in no library")]
    public void TheOrderAndTheSourcesAgree(string main, string unlisted, string expected)
    {
        var picture = Mesher.Build(PictureSource.Parse("Round",
            "{ \"layers\": [ { \"shape\": \"circle\", \"center\": [0, 0], \"radius\": 200, \"color\": \"#3366FF\" } ] }"));
        var round = new BuiltPicture("Round", "0123456789abcdef0123456789abcdef", picture.Mesh, picture.BoundaryPoints, picture.InteriorPoints);
        var sources = new Dictionary<string, string> { ["Round"] = "{ }" };
        // An empty name adds no source. The leftover names its picture outright, since no picture
        // bears its own name, which leaves its absence from the order as the one thing to report.
        if (unlisted.Length > 0) sources[unlisted] = "{ \"picture\": \"Round\" }";
        // The main text is a whole JSON array put into the order as it stands, so an empty list
        // can be tried as well.
        var fault = Assert.Throws<SourceException>(() => Levels.Build("{ \"main\": " + main + " }", sources, [round], []));
        Assert.Contains(expected, fault.Message);
    }
}
