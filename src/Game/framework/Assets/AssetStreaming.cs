/*
 * Reads a streaming file through a StreamingRequest and keeps the finished request until Unload.
 * The path goes through two cached steps, first to a device path, then to the prefixed address the
 * request takes; an empty device path stops both loads early. Load blocks, LoadAsync waits in a
 * coroutine, and a finished request goes to Take, which accepts or rejects it.
 */
namespace Prismfall.Framework.Assets;

/// <summary>A file read through a request: a path under "StreamingAssets/", or any path inside the content folder.</summary>
public class AssetStreaming : Asset
{
    public const string STREAMING_ASSETS_FOLDER = "StreamingAssets/";

    private readonly string name;
    private readonly string fullPath;
    private string? streamingAssetPath;
    private string? cachedWWWStreamingAssetPath;
    private StreamingRequest? loadedWWW;

    public AssetStreaming(string? path) : this(path, allowAnyPath: true) { }

    /// <param name="allowAnyPath">Without the folder in the path, read the path itself (a link only reads its folder).</param>
    internal AssetStreaming(string? path, bool allowAnyPath)
    {
        fullPath = path ?? string.Empty;
        name = Path.GetFileNameWithoutExtension(fullPath);
        AllowAnyPath = allowAnyPath;
    }

    private bool AllowAnyPath { get; }

    public string Name => name;
    public string FullPath => fullPath;

    /// <summary>The device path of the file; empty when there is none or it would leave the content folder.</summary>
    public string StreamingAssetPath => streamingAssetPath ??= ComputeStreamingPath();

    public string CachedWWWStreamingAssetPath
    {
        get
        {
            if (cachedWWWStreamingAssetPath is not null) return cachedWWWStreamingAssetPath;
            var p = StreamingAssetPath;
            // Empty must stay empty, as a prefix would make it look like a real address.
            return cachedWWWStreamingAssetPath = p.Length == 0 ? string.Empty : PathUtils.AppendWwwJarPrefix(PathUtils.AppendWwwFilePrefix(p));
        }
    }

    public override bool IsLoaded => loadedWWW is not null;

    private string ComputeStreamingPath()
    {
        int i = fullPath.IndexOf(STREAMING_ASSETS_FOLDER, StringComparison.Ordinal);
        if (i < 0) return AllowAnyPath && fullPath.Length > 0 ? fullPath : string.Empty;
        // For "Data/StreamingAssets/a/b.txt" the rest is "a/b.txt"; a null from Confine turns into
        // an empty path, which reads as no file.
        var rest = fullPath.Substring(i + STREAMING_ASSETS_FOLDER.Length);
        return ContentPaths.Confine(PathUtils.GetDataRoot(), rest) ?? string.Empty;
    }

    public override void Load()
    {
        if (IsLoaded || StreamingAssetPath.Length == 0) return;
        Take(StreamingRequest.Get(CachedWWWStreamingAssetPath, blocking: true));
    }

    public override void LoadAsync(Action? callback)
    {
        if (IsLoaded || !World.HasCurrent)
        {
            Load();
            callback?.Invoke();
            return;
        }
        if (StreamingAssetPath.Length == 0)
        {
            CallBackLater(callback);
            return;
        }
        var request = StreamingRequest.Get(CachedWWWStreamingAssetPath, blocking: false);
        AsyncOperationExtension.StartCoroutine(request, _ =>
        {
            // A blocking Load can finish while this request runs; the request already held is then
            // kept and this one is disposed, so it is not left open.
            if (loadedWWW is null) Take(request);
            else request.Dispose();
            callback?.Invoke();
        });
    }

    private void Take(StreamingRequest request)
    {
        // A failed request is disposed and loadedWWW stays null, so GetWWW gives null and a later
        // Load starts a new request.
        if (request.Error is not null)
        {
            CustomDebug.LogError("AssetLink Error WWW :: " + request.Error);
            request.Dispose();
            return;
        }
        loadedWWW = request;
    }

    public override void Unload()
    {
        // This object owns the request: one handed out earlier by GetWWW is the same object and is
        // disposed with it.
        loadedWWW?.Dispose();
        loadedWWW = null;
    }

    public StreamingRequest? GetWWW()
    {
        Load();
        return loadedWWW;
    }

    public void GetWWWAsync(Action<StreamingRequest?> callback)
    {
        if (IsLoaded) { callback(loadedWWW); return; }
        LoadAsync(() => callback(loadedWWW));
    }
}
