using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class ContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "prismfall-content", Guid.NewGuid().ToString("N"));
    private readonly string previousRoot = ContentPaths.Root;

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Settings"));
        Directory.CreateDirectory(Path.Combine(root, "StreamingAssets"));
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Good.json"), "{\"Speed\": 2.5, \"Name\": \"x\"}");
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Bad.json"), "{\"Speed\": ");
        File.WriteAllText(Path.Combine(root, "StreamingAssets", "guids"), "{}");
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        ContentPaths.Root = root;
        Resources.ClearCache();
    }

    public void Dispose()
    {
        ContentPaths.Root = previousRoot;
        Resources.ClearCache();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public sealed class SpeedSettings
    {
        public float Speed;
        public string Name = "";
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Settings/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("a\0b")]
    public void PathsLeavingTheContentFolderGiveNothing(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.False(StreamingAssets.TryReadText(path, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void JsonAssetsReadByFieldNameAndMalformedOnesGiveNull()
    {
        var good = Resources.Load<SpeedSettings>("Settings/Good");
        Assert.Equal(2.5f, good!.Speed);
        Assert.Equal("x", good.Name);
        Assert.Null(Resources.Load<SpeedSettings>("Settings/Bad"));
        Assert.Null(Resources.Load<SpeedSettings>("Settings/Missing"));
        Assert.True(StreamingAssets.TryReadText("guids", out var text, out _));
        Assert.Equal("{}", text);
    }

    public sealed class Described
    {
        public Inner[] Items = [];
        public List<Inner> More = new();
        public Dictionary<string, Inner> ByName = new();
    }

    public sealed class Inner
    {
        public float Speed;
        public Type? Kind;
        public Action? Callback;
    }

    // The start describes its settings types on a worker: a member the reader cannot describe must not fault it, and
    // the loads after it read as before.
    [Fact]
    public async Task JsonTypesDescribedAheadSkipWhatTheReaderCannotDescribe()
    {
        await Resources.PrepareJsonTypes([typeof(Described), typeof(SpeedSettings)]);
        var good = Resources.Load<SpeedSettings>("Settings/Good");
        Assert.Equal(2.5f, good!.Speed);
    }
}
