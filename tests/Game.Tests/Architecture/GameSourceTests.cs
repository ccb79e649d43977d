/*
 * Checks the rule about which source folder may reach into which other. One half writes a tiny
 * game to a temporary folder, runs GameSource.Analyze over it and looks for the expected Reach
 * records, each holding the file, the two folders, the symbol and the kind. The other half skips
 * the analysis and hands ready-made Reach records to Floors.Allows. xUnit builds a new instance
 * per test case, so each case gets an empty root from the field initializer and Dispose deletes it
 * afterwards.
 */
namespace Prismfall.Game.Tests.Architecture;

/// <summary>The floor check binds names, so each way of reaching another folder is seen; a small game shows each.</summary>
public sealed class GameSourceTests : IDisposable
{
    /// <summary>
    /// The analyzer takes folder names relative to this root: "bombs/Case.cs" is reported as folder
    /// "bombs".
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("prismfall-floors-").FullName;

    private const string Framework = """
        namespace Prismfall.Framework;
        public abstract class Singleton<T> where T : class, new() { public static T Instance { get; } = new(); }
        """;

    /// <summary>
    /// The targets the cases reach for. Manager derives from the Singleton in the Framework text,
    /// so this source needs that file beside it or its base type replaced.
    /// </summary>
    private const string App = """
        namespace Prismfall.App;
        public sealed class Manager : Prismfall.Framework.Singleton<Manager> { public int Count; public void Run() { } }
        public static class Limits { public const int Max = 3; public static int Twice(this int n) => 2 * n; }
        public enum Kind { None, Red }
        public sealed class Outer { public enum Inner { A, B } public static event System.Action? OnDone; }
        public class Thing { }
        public abstract class Rules { }
        public sealed class MarkAttribute : System.Attribute { }
        """;

    /// <summary>
    /// Each row is a member spliced into a class in bombs, the symbol expected for it, and its
    /// kind. The symbol names the declaring type, even where the call hides it: 2.Twice() must be
    /// seen as Limits.Twice.
    /// </summary>
    public static TheoryData<string, string, ReachKind> Cases => new()
    {
        { "int n = Prismfall.App.Manager.Instance.Count;", "Manager.Instance", ReachKind.Static },
        { "int n = Prismfall.App.Limits.Max;", "Limits.Max", ReachKind.Static },
        { "object k = Prismfall.App.Kind.Red;", "Kind.Red", ReachKind.Static },
        { "int n = 2.Twice();", "Limits.Twice", ReachKind.Static },
        { "object i = Prismfall.App.Outer.Inner.B;", "Outer.Inner.B", ReachKind.Static },
        { "void M() => Prismfall.App.Outer.OnDone += () => { };", "Outer.OnDone", ReachKind.Static },
        { "object t = new Prismfall.App.Thing();", "Thing", ReachKind.New },
        { "Prismfall.App.Thing t = new();", "Thing", ReachKind.New },
        { "void M(Prismfall.App.Manager m) => m.Run();", "Manager.Run", ReachKind.Use },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachWayOfReachingAnotherFolderIsSeen(string member, string symbol, ReachKind kind)
    {
        // All three files must be on disk before Analyze runs, since the case refers to types in
        // the other two.
        Write("framework/Singleton.cs", Framework);
        Write("app/App.cs", App);
        Write("bombs/Case.cs", "using Prismfall.App;\nnamespace Prismfall.Bombs;\npublic sealed class Case { " + member + " }");
        var source = GameSource.Analyze(root);
        // Checked before the reaches, so a mistake in a sample shows up as an analysis error and
        // not as a puzzling missing reach.
        Assert.Empty(source.Errors);
        Assert.Contains(new Reach("bombs/Case.cs", "bombs", "app", symbol, kind), source.Reaches);
    }

    [Fact]
    public void ABaseTypeAndAnAttributeAreReachesOfTheirOwn()
    {
        // No framework folder is written here, so Manager's base becomes object to keep the sample
        // complete.
        Write("app/App.cs", App.Replace("Prismfall.Framework.Singleton<Manager>", "object"));
        Write("field/Picture.cs", "namespace Prismfall.Field;\n[Prismfall.App.Mark] public sealed class Picture : Prismfall.App.Rules { }");
        // Text joins the file and the reach: a base type reads ": Rules" and an attribute reads as
        // the creation of its class, "new MarkAttribute", although the source only says Mark.
        var reaches = GameSource.Analyze(root).Reaches.Where(r => r.File == "field/Picture.cs").Select(r => r.Text).ToList();
        Assert.Contains("field/Picture.cs: : Rules", reaches);
        Assert.Contains("field/Picture.cs: new MarkAttribute", reaches);
    }

    [Theory]
    [InlineData("common", "bombs", ReachKind.Use, false)]      // the vocabulary names no feature
    [InlineData("framework", "common", ReachKind.Use, false)]
    [InlineData("bombs", "content", ReachKind.Use, false)]     // templates are built above the features
    [InlineData("bombs", "app", ReachKind.Use, true)]          // what a bomb is handed
    [InlineData("bombs", "app", ReachKind.Static, false)]      // a global that is no entry point
    [InlineData("ui", "fx", ReachKind.Static, true)]           // the features stand on one floor
    [InlineData("app", "bombs", ReachKind.New, true)]
    public void AReachIsAllowedOnlyDownwardsOrThroughWhatIsHanded(string from, string to, ReachKind kind, bool allowed)
    {
        // "Other.Thing" is on no list of entry points, so the answer depends on the folders and
        // the kind alone.
        Assert.Equal(allowed, Floors.Allows(new Reach($"{from}/X.cs", from, to, "Other.Thing", kind)));
    }

    [Theory]
    [InlineData("ui", "Level.OnLevelEnd", true)]
    [InlineData("ui", "LevelsManager.InstanceIfExist", true)]
    [InlineData("bombs", "LevelsManager.InstanceIfExist", false)] // a bomb is handed its level
    [InlineData("ui", "Level.Nested.Value", false)]              // "Level.*" is Level's own statics only
    public void TheEntryPointsAreTheListedStaticsOfApp(string from, string symbol, bool allowed)
    {
        // The target is app and the kind Static throughout, which leaves the symbol and the
        // calling folder to decide.
        Assert.Equal(allowed, Floors.Allows(new Reach($"{from}/X.cs", from, "app", symbol, ReachKind.Static)));
    }

    private void Write(string file, string text)
    {
        var path = Path.Combine(root, file);
        // WriteAllText does not create missing folders, so the file's folder is made first;
        // creating one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(root, true);
}
