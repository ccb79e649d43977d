/*
 * Checks how Resources and StreamingAssets read the content folder: which paths they refuse, how
 * JSON fills fields, and what reading ahead on workers may change. The constructor writes a small
 * content tree into its own temporary folder, points the static ContentPaths.Root at it and clears
 * the Resources cache. Dispose puts the old root back and clears the cache again, so that no asset
 * from the deleted tree lingers for later tests. The read-ahead tests pass pairs of type and path
 * to Resources.ReadAhead, then load on the test's own thread and compare results, log lines or
 * thread ids.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class ContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "prismfall-content", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the root as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string previousRoot = ContentPaths.Root;

    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Settings"));
        Directory.CreateDirectory(Path.Combine(root, "StreamingAssets"));
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Good.json"), "{\"Speed\": 2.5, \"Name\": \"x\"}");
        // Cut off after the colon, so parsing has to fail even though the file exists.
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Bad.json"), "{\"Speed\": ");
        File.WriteAllText(Path.Combine(root, "StreamingAssets", "guids"), "{}");
        // Lies one level above both Resources and StreamingAssets, where the climbing paths in the
        // theory below lead.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        ContentPaths.Root = root;
        Resources.ClearCache();
    }

    public void Dispose()
    {
        ContentPaths.Root = previousRoot;
        Resources.ClearCache();
        // A file still held open makes the delete throw IOException; the leftover folder is then
        // ignored so that cleanup does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    public sealed class SpeedSettings
    {
        public float Speed;
        public string Name = "";
    }

    /// <summary>
    /// Four ways out: climbing at once, climbing after first going down, a rooted path, and a NUL
    /// character, for which .NET's path functions throw. Each must come back as null or false with
    /// an error text, never as an exception.
    /// </summary>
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
        /// <summary>
        /// System.Text.Json refuses to read a System.Type, so a file for Described fails although
        /// its JSON is well formed.
        /// </summary>
        public Type? Kind;
        public Action? Callback;
    }

    // The start reads its settings on workers: each is taken once, as the main thread would have read it, and a
    // damaged one (or one the reader cannot describe) gives null with its one log line, not one per reader.
    [Fact]
    public void AssetsReadAheadAreTakenOnceWithTheLogLineADamagedOneGave()
    {
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Described.json"), "{\"More\": [{\"Speed\": 1, \"Kind\": \"System.Int32\"}]}");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level >= LogLevel.Warning) errors.Add(message); }
        // The event is static, so the handler must come off again in the finally block or it would
        // go on collecting messages from other tests.
        Log.MessageLogged += OnLog;
        try
        {
            Resources.ReadAhead([(typeof(SpeedSettings), "Settings/Good"), (typeof(SpeedSettings), "Settings/Bad"),
                (typeof(SpeedSettings), "Settings/Missing"), (typeof(Described), "Settings/Described")]);
            var good = Resources.LoadJson<SpeedSettings>("Settings/Good");
            Assert.Equal(2.5f, good!.Speed);
            Assert.Equal("x", good.Name);
            // The first load used up the object read ahead; the second must be a different
            // instance, since LoadJson does not hand the same object out twice.
            Assert.NotSame(good, Resources.LoadJson<SpeedSettings>("Settings/Good"));
            Assert.Null(Resources.LoadJson<SpeedSettings>("Settings/Bad"));
            Assert.Null(Resources.LoadJson<SpeedSettings>("Settings/Missing"));
            Assert.Null(Resources.Load<Described>("Settings/Described"));
        }
        finally { Log.MessageLogged -= OnLog; }
        Assert.Single(errors, e => e.Contains("'Settings/Bad'", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("'Settings/Described'", StringComparison.Ordinal));
        // Two of the four files log: the malformed one and the one that cannot be described. The
        // missing file gives null without a warning.
        Assert.Equal(2, errors.Count);
    }

    // What a worker read is what the file held then: one rewritten since (a test's content, a developer's edit) is read
    // again when it is asked for.
    [Fact]
    public void AnAssetRewrittenAfterItWasReadAheadIsReadAfresh()
    {
        var file = Path.Combine(root, "Resources", "Settings", "Good.json");
        Resources.ReadAhead([(typeof(SpeedSettings), "Settings/Good")]);
        // Gives the worker time to read the old 2.5, so that the 4 expected below really shows a
        // second read.
        Thread.Sleep(100);
        File.WriteAllText(file, "{\"Speed\": 4, \"Name\": \"y\"}");
        // Moves the timestamp a minute ahead, so it differs from the earlier one even where the
        // file system records times coarsely.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(4f, Resources.LoadJson<SpeedSettings>("Settings/Good")!.Speed);
    }

    public sealed class Picture;

    public sealed class Framed
    {
        [System.Text.Json.Serialization.JsonConverter(typeof(PictureByPath))] public Picture? Picture;
        public float Speed;
    }

    private sealed class PictureByPath : System.Text.Json.Serialization.JsonConverter<Picture>
    {
        /// <summary>
        /// The JSON holds only a path, so reading the outer object starts a nested Resources.Load
        /// on whichever thread is deserializing.
        /// </summary>
        public override Picture? Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
            => Resources.Load<Picture>(reader.GetString()!);

        public override void Write(System.Text.Json.Utf8JsonWriter writer, Picture value, System.Text.Json.JsonSerializerOptions options) { }
    }

    // A kind with its own loader (a font, a picture, a sound) belongs to the main thread: a settings file holding one is
    // read there, as before, however far the worker got.
    [Fact]
    public void AnAssetHoldingWhatOnlyTheMainThreadLoadsIsReadByTheMainThread()
    {
        File.WriteAllText(Path.Combine(root, "Resources", "Settings", "Framed.json"), "{\"Picture\": \"Pictures/Sky\", \"Speed\": 3}");
        var loadedOn = new List<int>();
        // Notes the thread of each call. The lock is there because a loader called from a worker
        // would add to the list at the same time as the test's thread.
        Resources.RegisterLoader(path => { lock (loadedOn) loadedOn.Add(Environment.CurrentManagedThreadId); return new Picture(); });
        Resources.ReadAhead([(typeof(Framed), "Settings/Framed")]);
        Thread.Sleep(50);
        var framed = Resources.LoadJson<Framed>("Settings/Framed");
        Assert.NotNull(framed!.Picture);
        Assert.Equal(3f, framed.Speed);
        // One entry with this thread's id: the loader ran once in all, and not on the worker.
        Assert.Equal([Environment.CurrentManagedThreadId], loadedOn);
    }
}
