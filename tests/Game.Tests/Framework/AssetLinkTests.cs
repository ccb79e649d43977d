/*
 * Checks how asset paths and identifiers turn into loaded files, and what callers get when a path
 * is wrong, missing or outside its folder. Both test classes write small files into a temporary
 * content root, run a headless host for the frames that asynchronous callbacks need, and read the
 * captured log to tell one failure from another. AssetLinkTests covers links, path helpers, the
 * identifier map, build info and the asset queue; TextureManagerTests covers PNG loading.
 * GUIDMapper and BuildInfo hold static state, so the tests reset it to keep one test's files from
 * answering for another's.
 */
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Assets;
using Prismfall.Framework.Json;

namespace Prismfall.Game.Tests.Framework;

/// <summary>
/// Fields are created in declaration order, so the temporary content root is in place before the
/// host and the log, and before any test writes a file.
/// </summary>
public sealed class AssetLinkTests : IDisposable
{
    private readonly TempContentRoot content = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new(developer: true);

    /// <summary>
    /// The parsed map is static and is kept after the first lookup, so it has to be dropped before
    /// a test writes its own guids file.
    /// </summary>
    public AssetLinkTests() => GUIDMapper.Reset();

    /// <summary>
    /// Static state is reset first, then the helpers go in reverse order of creation, with the
    /// content folder last.
    /// </summary>
    public void Dispose()
    {
        GUIDMapper.Reset();
        BuildInfo.Reset();
        log.Dispose();
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void AResourceLinkHasItsPathsAndLoadsFromResources()
    {
        // Not under Sounds/: those paths are the sound templates' once the game's sounds are registered.
        content.Write("Resources/Texts/shot.txt", "bang");
        var link = new AssetLink("Assets/Resources/Texts/shot.txt");
        // The resource path loses both the "Assets/Resources/" prefix and the extension, while
        // Name keeps just the last part.
        Assert.Equal("Texts/shot", link.ResourcePath);
        Assert.Equal("shot", link.Name);
        Assert.True(link.IsResource);
        Assert.False(link.IsStreamingAsset);
        Assert.Equal("", link.StreamingAssetPath);
        var text = Assert.IsType<TextAsset>(link.GetAsset());
        Assert.Equal("bang", text.Text);
        Assert.True(link.IsLoaded);
        link.Unload();
        Assert.False(link.IsLoaded);
    }

    /// <summary>
    /// Streaming files are addressed by full path under the content root and read through GetWWW,
    /// unlike resources, which load through GetAsset.
    /// </summary>
    [Fact]
    public void AStreamingLinkReadsItsFileThroughAUrl()
    {
        content.Write("StreamingAssets/Levels/level_1.json", "{\"a\":1}");
        var link = new AssetLink("Assets/StreamingAssets/Levels/level_1.json");
        Assert.Equal(Path.Combine(content.Root, "StreamingAssets", "Levels", "level_1.json"), link.StreamingAssetPath);
        Assert.Equal("jar:file://" + link.StreamingAssetPath, link.CachedWWWStreamingAssetPath);
        Assert.False(link.IsResource);
        Assert.Equal("{\"a\":1}", link.GetWWW()!.Text);
    }

    /// <summary>
    /// ResourcePath and Name both come out empty when there is no extension to remove, which is
    /// also how RemovePathExtension treats a path without a dot.
    /// </summary>
    [Fact]
    public void APathWithoutExtensionIsNeitherAResourceNorNamed()
    {
        var link = new AssetLink("Assets/Resources/Sounds/shot");
        Assert.Equal("", link.ResourcePath);
        Assert.False(link.IsResource);
        Assert.Equal("", link.Name);
    }

    /// <summary>
    /// The cut is made at the last dot of the whole string, folders included, so "a.b/c" gives "a".
    /// Without a dot the result is empty, not the unchanged path.
    /// </summary>
    [Theory]
    [InlineData("a.b/c", "a")]
    [InlineData(".hidden", "")]
    [InlineData("x", "")]
    [InlineData("dir/file.tar.gz", "dir/file.tar")]
    [InlineData("file.", "")]
    public void RemovePathExtension(string path, string expected) => Assert.Equal(expected, PathUtils.RemovePathExtension(path));

    [Fact]
    public void PathHelpers()
    {
        Assert.Equal("a/b", PathUtils.RemoveLastPathComponent("a/b/c"));
        Assert.Equal("", PathUtils.RemoveLastPathComponent("/c"));
        Assert.Equal("file://x", PathUtils.AppendWwwFilePrefix("x"));
        // A path that already has the prefix is not given a second one.
        Assert.Equal("jar:file://x", PathUtils.AppendWwwJarPrefix("jar:file://x"));
        Assert.Equal("p.png", PathUtils.AppendPathExtension("p", "png"));
        Assert.Equal(Path.Combine(content.Root, "StreamingAssets", "splash.png"), PathUtils.GetStreamingAssetsPng("splash"));
        // Leading and trailing separators go, doubled ones merge, and both slash kinds become the
        // platform's own.
        Assert.Equal($"a{Path.DirectorySeparatorChar}b", PathUtils.ValidatePathSeparators("/a//b\\"));
    }

    /// <summary>
    /// The first path climbs out of the content root; the second stays inside it but leaves
    /// StreamingAssets. Both must be refused, so the limit is the streaming folder and not the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("Assets/StreamingAssets/../../outside.txt")]
    [InlineData("Assets/StreamingAssets/../Resources/secret.txt")]
    public void AStreamingPathThatLeavesItsFolderGivesNone(string path)
    {
        // Puts a real file where the first path leads, so that a null result cannot be explained
        // by a missing file.
        File.WriteAllText(Path.Combine(content.Root, "..", "outside.txt"), "no");
        var link = new AssetLink(path);
        Assert.False(link.IsStreamingAsset);
        Assert.Null(link.GetWWW());
    }

    /// <summary>
    /// Tries an absolute path, a climbing path and a file URL on AssetStreaming directly, without
    /// AssetLink's own path handling in front.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../../../../etc/passwd")]
    [InlineData("file:///etc/hostname")]
    public void AStreamingFileOutsideTheContentIsNotRead(string path)
    {
        var streaming = new AssetStreaming(path);
        Assert.Null(streaming.GetWWW());
        // The message shows that the path was refused for its location; a file that merely does
        // not exist logs "File not found" instead.
        Assert.True(log.Has("AssetLink Error WWW :: Path is outside the content folder"));
    }

    [Fact]
    public void AResourcePathThatLeavesResourcesGivesNone()
    {
        // The target exists, so the null below comes from the path leaving Resources.
        content.Write("StreamingAssets/x.txt", "no");
        var link = new AssetLink("Assets/Resources/../StreamingAssets/x.txt");
        Assert.Null(link.GetAsset());
    }

    /// <summary>
    /// Callers may rely on the callback not running inside the call, even when the outcome is
    /// already known, as with a path that is neither kind of asset.
    /// </summary>
    [Fact]
    public void GetAssetAsyncAlwaysCallsBackOnALaterFrame()
    {
        content.Write("Resources/Texts/hello.txt", "hi");
        content.Write("StreamingAssets/a.txt", "A");
        const string resource = "Assets/Resources/Texts/hello.txt", missing = "Assets/Resources/Texts/missing.txt";
        const string neither = "Elsewhere/thing.txt", streaming = "Assets/StreamingAssets/a.txt";
        var assets = new Dictionary<string, List<object?>>();
        // Each list is stored in the dictionary and its Add method becomes the callback, so the
        // list records both the value and the number of calls.
        foreach (var path in new[] { resource, missing, neither, streaming })
            new AssetLink(path).GetAssetAsync((assets[path] = new()).Add);
        var requests = new List<StreamingRequest?>();
        new AssetLink(neither).GetWWWAsync(requests.Add);
        new AssetLink(resource).GetWWWAsync(requests.Add);
        int loads = 0;
        new AssetLink(neither).LoadAsync(() => loads++);

        // No frame has run yet, so any entry here would mean a callback made synchronously.
        Assert.All(assets.Values, Assert.Empty);
        Assert.Empty(requests);
        Assert.Equal(0, loads);

        host.Step(3);
        Assert.Equal("hi", Assert.IsType<TextAsset>(Assert.Single(assets[resource])).Text);
        Assert.Null(Assert.Single(assets[missing]));
        Assert.Null(Assert.Single(assets[neither]));
        // A streaming file exists at this path, but GetAssetAsync serves resources only and still
        // answers once, with null.
        Assert.Null(Assert.Single(assets[streaming]));
        Assert.Equal(new StreamingRequest?[] { null, null }, requests);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void GetWWWAsyncCallsBackWithTheFileOrNone()
    {
        content.Write("StreamingAssets/a.txt", "A");
        StreamingRequest? found = null, missing = null;
        int calls = 0;
        new AssetLink("Assets/StreamingAssets/a.txt").GetWWWAsync(r => { found = r; calls++; });
        new AssetLink("Assets/StreamingAssets/none.txt").GetWWWAsync(r => { missing = r; calls++; });
        // A file read takes no fixed number of frames and the two may finish in either order, so
        // stepping goes on until both calls are counted.
        Assert.True(host.StepUntilReal(() => calls == 2));
        Assert.Equal("A", found!.Text);
        Assert.Null(missing);
        Assert.True(log.Has("AssetLink Error WWW :: File not found"));
    }

    /// <summary>
    /// The first lookup parses the guids file. Its entry starts with "content/" instead of
    /// "Assets/" and still resolves to a resource.
    /// </summary>
    [Fact]
    public void IdentifiersResolveThroughTheMapOnceParsed()
    {
        content.Write("StreamingAssets/guids", "{\"abc\":\"content/Resources/Texts/hello.txt\"}");
        content.Write("Resources/Texts/hello.txt", "hi");
        var link = new AssetLink { assetGUID = "abc" };
        Assert.True(link.IsAssetExists);
        Assert.Equal("hello", link.Name);
        Assert.Equal("hi", Assert.IsType<TextAsset>(link.GetAsset()).Text);
        Assert.True(log.Has("GUIDMapper.Parse by : "));

        Assert.Null(GUIDMapper.GUIDToAssetPath("zzz"));
        Assert.True(log.Has("GUIDMapper.Log can't find path for Guid : zzz"));
        Assert.False(new AssetLink { assetGUID = "zzz" }.IsAssetExists);
    }

    /// <summary>
    /// The cases are no file, text that is not JSON, a number where a path belongs, and an array in
    /// place of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[\"a\"]")]
    public void AMissingOrDamagedMapLogsOnceAndResolvesNothing(string? text)
    {
        if (text is not null) content.Write("StreamingAssets/guids", text);
        Assert.Null(GUIDMapper.GUIDToAssetPath("a"));
        // The second lookup must not log again, so the failed parse is remembered and not retried.
        Assert.Null(GUIDMapper.GUIDToAssetPath("a"));
        Assert.Equal(1, log.Count("The game's file list"));
        Assert.NotNull(GUIDMapper.Damage);
    }

    /// <summary>
    /// Reads the repository's real map instead of the temporary content, so a malformed shipped
    /// file fails here.
    /// </summary>
    [Fact]
    public void TheShippedMapIsReadable()
    {
        var shipped = Path.Combine(FindRepoContent(), "StreamingAssets", "guids");
        var map = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(shipped));
        Assert.NotNull(map);
    }

    private static string FindRepoContent()
    {
        // Climbs from the test's output folder to the drive root, where Parent is null. Looking
        // for the guids file itself passes over a folder that is merely named content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "StreamingAssets", "guids"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("content folder not found");
    }

    [Fact]
    public void BuildInfoIsOptional()
    {
        Assert.Equal("", BuildInfo.GetInfoByKey(BuildInfo.BuildNumberKey));
        // Clears what the first lookup, made without a file, may have left, so that the next one
        // reads the file written below.
        BuildInfo.Reset();
        content.Write("Resources/build_info.json", "{\"BuildNumber\":\"42\"}");
        Assert.Equal("42", BuildInfo.GetInfoByKey(BuildInfo.BuildNumberKey));
    }

    /// <summary>
    /// An asset that is not loaded blocks the queue: Dequeue gives null and leaves it in place, so
    /// the count stays 1 until Load has run.
    /// </summary>
    [Fact]
    public void AnAssetQueueGivesOnlyLoadedAssets()
    {
        content.Write("Resources/a.txt", "a");
        var queue = new AssetQueue();
        var first = new AssetResource("Assets/Resources/a.txt");
        queue.Enqueue(first);
        Assert.Null(queue.Dequeue());
        Assert.Equal(1, queue.Count);
        first.Load();
        Assert.Same(first, queue.Dequeue());
        Assert.True(queue.IsEmpty);
    }

    [Fact]
    public void ALinkMayBeReadFromLevelDataAndIsSharedByClones()
    {
        var holder = JsonConvert.DeserializeObject<LinkHolder>("{\"link\":{\"assetGUID\":\"g1\"}}")!;
        Assert.Equal("g1", holder.link!.assetGUID);
        // Copy returns the same instance, so a change made to a link is seen by every holder of a
        // clone.
        Assert.Same(holder.link, holder.link.Copy());
    }

    public class LinkHolder
    {
        public AssetLink? link;
    }
}

public sealed class TextureManagerTests : IDisposable
{
    private readonly TempContentRoot content = new();
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void AnExistingPngKeepsItsSizeAndIsClamped()
    {
        // Neither 720 nor 1280 is a power of two, so a loader that rounded sizes would be caught.
        var image = new Texture2D(720, 1280);
        content.WriteBytes("StreamingAssets/splash.png", Png.Encode(image));
        var t = TextureManager.LoadTexture(PathUtils.GetStreamingAssetsPng("splash"), false);
        Assert.Equal((720, 1280), (t.Width, t.Height));
        Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
    }

    /// <summary>
    /// Callers get a usable texture in place of null or an exception for a missing file, a damaged
    /// one and a path outside the content; only the log tells them apart.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "AssetLink Error WWW :: File not found")]
    [InlineData("broken.png", "could not be decoded")]
    [InlineData("../../outside.png", "leaves the content folder")]
    public void AnUnreadableFileGivesAFourByFourTexture(string file, string logged)
    {
        content.Write("StreamingAssets/broken.png", "not a png");
        var t = TextureManager.LoadTexture(PathUtils.GetStreamingAssetsFile(file), false);
        Assert.Equal((4, 4), (t.Width, t.Height));
        Assert.True(log.Has(logged));
    }

    [Fact]
    public void TheAsyncLoadFillsItsTextureLater()
    {
        content.WriteBytes("StreamingAssets/a.png", Png.Encode(new Texture2D(8, 2)));
        // The texture object is returned at once and filled later, so callers can hold it from the
        // start; Loaded stays null until the image has arrived.
        var t = Assert.IsType<DeferredTexture>(TextureManager.LoadTextureAsync(PathUtils.GetStreamingAssetsPng("a"), false));
        Assert.True(host.StepUntilReal(() => t.Loaded is not null));
        Assert.Equal((8, 2), (t.Width, t.Height));
    }
}
