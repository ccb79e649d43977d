/*
 * Holds the game's source to the floor rules and to namespaces that match folders. The tests read
 * one shared analysis, GameSource.Current, through the Source property, and Floors decides what is
 * allowed. Each test gathers all offenders before asserting, so one failure lists them together.
 */
namespace Prismfall.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand on floors (<see cref="Floors"/>): a folder uses its own floor and those below, and the
/// features reach app only through what they are handed and the listed entry points.
/// </summary>
public sealed class FloorsTests
{
    private static GameSource Source
    {
        get
        {
            var source = GameSource.Current;
            // Names in source that does not compile may bind to nothing and drop out of Reaches,
            // so errors fail the test before any rule is judged.
            Assert.True(source.Errors.Count == 0,
                "The game's source does not compile for the floor check:\n" + string.Join("\n", source.Errors.Take(20)));
            return source;
        }
    }

    [Fact]
    public void EveryFolderOfTheGameStandsOnAFloor()
    {
        // Only top-level folders need a floor, since nested ones count under their first folder.
        // Floors.Allows throws for a folder without one.
        var folders = Directory.EnumerateDirectories(Source.GameRoot)
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj"))
            .Where(name => Floors.FloorOf(name!) == null)
            .ToList();
        Assert.True(folders.Count == 0,
            $"src/Game/{string.Join(", ", folders)} stands on no floor: add it to Floors.Order and to docs/architecture.md");
    }

    [Fact]
    public void NoFolderReachesAboveItsFloor()
    {
        // Reaches that differ only in being a use or a static share the same text, so Distinct
        // lists them once.
        var reaches = Source.Reaches.Where(r => !Floors.Allows(r)).Select(r => r.Text).Distinct().ToList();
        Assert.True(reaches.Count == 0,
            "These names reach above their folder's floor (src/Game/...). Take the object from what the code is " +
            "handed, or move the shared piece down to common/ (docs/architecture.md, \"The floors\"):\n  " +
            string.Join("\n  ", reaches));
    }

    [Fact]
    public void EveryEntryPointIsDeclaredInApp()
    {
        // Entries starting with "new " or ": " have no member, so only their type is looked up.
        var missing = Floors.EntryPoints
            .Where(e => !Source.DeclaresInApp(e.Target.Type, e.Target.Member))
            .Select(e => e.Pattern)
            .ToList();
        Assert.True(missing.Count == 0, "Entry points that app no longer declares: " + string.Join(", ", missing));
    }

    [Fact]
    public void AFilesNamespaceIsItsFolder()
    {
        // Case is ignored because app/ holds Prismfall.App. Files without a namespace pass.
        var wrong = Source.Namespaces
            .Where(pair => pair.Value != null && !string.Equals(pair.Value, ExpectedNamespace(pair.Key), StringComparison.OrdinalIgnoreCase))
            .Select(pair => $"{pair.Key}: {pair.Value} (expected {ExpectedNamespace(pair.Key)})")
            .ToList();
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder:\n  " + string.Join("\n  ", wrong));
    }

    private static string ExpectedNamespace(string file)
    {
        var folders = Path.GetDirectoryName(file)!.Replace('\\', '/');
        return folders.Length == 0 ? "Prismfall" : "Prismfall." + folders.Replace('/', '.');
    }
}
