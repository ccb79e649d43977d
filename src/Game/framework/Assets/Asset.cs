using System.Collections;
using System.Reflection;

namespace Prismfall.Framework.Assets;

/// <summary>Something loaded on demand from the content: a link, a resource or a streaming file.</summary>
public abstract class Asset : IDisposable
{
    public virtual void Dispose() => Unload();
    public abstract bool IsLoaded { get; }
    public abstract void Load();

    /// <summary>Loads and then calls back, always: with nothing to load or on failure the callback still runs.</summary>
    public abstract void LoadAsync(Action? callback);

    public abstract void Unload();

    /// <summary>Links are shared, not copied.</summary>
    public virtual Asset Copy() => this;

    /// <summary>
    /// An answer known at once still comes on a later frame, so a caller never gets its callback before its own call
    /// returns. Without a world there are no frames: the callback runs at once.
    /// </summary>
    protected static void CallBackLater(Action? callback)
    {
        if (callback is null) return;
        if (!World.HasCurrent)
        {
            callback();
            return;
        }
        AsyncOperationExtension.StartCoroutine(OneFrame(), callback);
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }
}

/// <summary>A built-in resource by project path (the part after "Resources/", without extension).</summary>
public class AssetResource : Asset
{
    public const string RESOURCE_FOLDER = "Resources/";

    private readonly string name;
    private readonly string fullPath;
    private string? resourcePath;
    private object? loadedAsset;

    public AssetResource(string? path)
    {
        fullPath = path ?? string.Empty;
        name = Path.GetFileNameWithoutExtension(fullPath);
    }

    public string Name => name;
    public string FullPath => fullPath;
    public string ResourcePath => resourcePath ??= ResourceLoading.ResourcePathOf(fullPath);
    public override bool IsLoaded => loadedAsset is not null;

    public override void Load()
    {
        if (IsLoaded || ResourcePath.Length == 0) return;
        loadedAsset = ResourceLoading.Load(ResourcePath, fullPath, null);
    }

    public override void LoadAsync(Action? callback)
    {
        if (IsLoaded || !World.HasCurrent)
        {
            Load();
            callback?.Invoke();
            return;
        }
        if (ResourcePath.Length == 0)
        {
            CallBackLater(callback);
            return;
        }
        var request = new ResourceRequest(ResourcePath, fullPath, null);
        AsyncOperationExtension.StartCoroutine(request, _ =>
        {
            loadedAsset ??= request.Asset;
            callback?.Invoke();
        });
    }

    public override void Unload() => loadedAsset = null;

    public object? GetAsset()
    {
        Load();
        return loadedAsset;
    }

    /// <summary>The resource read as T (a picture mesh, a template, a text...).</summary>
    public T? GetAsset<T>() where T : class
    {
        if (loadedAsset is T t) return t;
        if (ResourcePath.Length == 0) return null;
        var typed = ResourceLoading.Load(ResourcePath, fullPath, typeof(T)) as T;
        if (typed is not null) loadedAsset = typed;
        return typed;
    }

    public object? GetInstance() => ResourceLoading.Instance(GetAsset());

    public void GetAssetAsync(Action<object?> callback)
    {
        if (IsLoaded) { callback(loadedAsset); return; }
        LoadAsync(() => callback(loadedAsset));
    }

    public void GetInstanceAsync(Action<object?> callback) => GetAssetAsync(a => callback(ResourceLoading.Instance(a)));
}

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
            return cachedWWWStreamingAssetPath = p.Length == 0 ? string.Empty : PathUtils.AppendWwwJarPrefix(PathUtils.AppendWwwFilePrefix(p));
        }
    }

    public override bool IsLoaded => loadedWWW is not null;

    private string ComputeStreamingPath()
    {
        int i = fullPath.IndexOf(STREAMING_ASSETS_FOLDER, StringComparison.Ordinal);
        if (i < 0) return AllowAnyPath && fullPath.Length > 0 ? fullPath : string.Empty;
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
            if (loadedWWW is null) Take(request);
            else request.Dispose();
            callback?.Invoke();
        });
    }

    private void Take(StreamingRequest request)
    {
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

/// <summary>
/// A reference to an asset by identifier, resolved through the "guids" map to a project path; the path decides
/// whether it is a built-in resource (under "Resources/") or a streaming file (under "StreamingAssets/").
/// </summary>
public class AssetLink : Asset
{
    public const string RESOURCE_FOLDER = AssetResource.RESOURCE_FOLDER;
    public const string STREAMING_ASSETS_FOLDER = AssetStreaming.STREAMING_ASSETS_FOLDER;

    public string assetGUID = string.Empty;

    [NonSerialized] private string? fullPath;
    [NonSerialized] private string? name;
    [NonSerialized] private AssetResource? resource;
    [NonSerialized] private AssetStreaming? streaming;

    public AssetLink() { }

    /// <summary>A link to a known project path (no identifier lookup).</summary>
    public AssetLink(string path) => fullPath = path;

    public AssetLink(object? asset) => SetAsset(asset);

    /// <summary>Authoring only: the identifier comes with the authored data.</summary>
    public virtual void SetAsset(object? asset) { }

    public string? FullPath => fullPath ??= GUIDMapper.GUIDToAssetPath(assetGUID);

    public bool IsAssetExists => !string.IsNullOrEmpty(FullPath);

    public string Name
    {
        get
        {
            if (name is not null) return name;
            var p = FullPath;
            if (p is null) return string.Empty;
            var noExt = PathUtils.RemovePathExtension(p);
            int slash = noExt.LastIndexOf('/');
            return name = slash < 0 ? noExt : noExt.Substring(slash + 1);
        }
    }

    private AssetResource Resource => resource ??= new AssetResource(FullPath);
    private AssetStreaming Streaming => streaming ??= new AssetStreaming(FullPath, allowAnyPath: false);

    public string ResourcePath => FullPath is null ? string.Empty : Resource.ResourcePath;
    public string StreamingAssetPath => FullPath is null ? string.Empty : Streaming.StreamingAssetPath;
    public string CachedWWWStreamingAssetPath => FullPath is null ? string.Empty : Streaming.CachedWWWStreamingAssetPath;
    public bool IsResource => ResourcePath.Length > 0;
    public bool IsStreamingAsset => StreamingAssetPath.Length > 0;

    public override bool IsLoaded => (resource?.IsLoaded ?? false) || (streaming?.IsLoaded ?? false);

    public override void Load()
    {
        if (IsLoaded) return;
        if (IsResource) Resource.Load();
        else if (IsStreamingAsset) Streaming.Load();
    }

    public override void LoadAsync(Action? callback)
    {
        if (IsLoaded) { callback?.Invoke(); return; }
        if (IsResource) Resource.LoadAsync(callback);
        else if (IsStreamingAsset) Streaming.LoadAsync(callback);
        else CallBackLater(callback);
    }

    public override void Unload()
    {
        resource?.Unload();
        streaming?.Unload();
    }

    public object? GetAsset()
    {
        Load();
        return IsResource ? Resource.GetAsset() : null;
    }

    /// <summary>The resource read as T; null when the link is not a resource or the load fails.</summary>
    public T? GetAsset<T>() where T : class => IsResource ? Resource.GetAsset<T>() : null;

    public object? GetInstance() => ResourceLoading.Instance(GetAsset());

    public StreamingRequest? GetWWW()
    {
        Load();
        return IsStreamingAsset && !IsResource ? Streaming.GetWWW() : null;
    }

    /// <summary>
    /// Always calls back: at once with a loaded asset, otherwise on a later frame with the asset, or with null when the
    /// link is missing or fails to load.
    /// </summary>
    public void GetAssetAsync(Action<object?> callback)
    {
        if (IsResource) Resource.GetAssetAsync(callback);
        else CallBackLater(() => callback(null));
    }

    public void GetInstanceAsync(Action<object?> callback) => GetAssetAsync(a => callback(ResourceLoading.Instance(a)));

    public void GetWWWAsync(Action<StreamingRequest?> callback)
    {
        if (IsStreamingAsset && !IsResource) Streaming.GetWWWAsync(callback);
        else CallBackLater(() => callback(null));
    }
}

/// <summary>Loads of this frame that finish on a later one, so async callers never get their callback inside the call.</summary>
public sealed class ResourceRequest : IAsyncRequest
{
    private readonly string resourcePath;
    private readonly string fullPath;
    private readonly Type? type;
    private readonly long startFrame;
    private bool done;

    public ResourceRequest(string resourcePath, string fullPath, Type? type)
    {
        this.resourcePath = resourcePath;
        this.fullPath = fullPath;
        this.type = type;
        startFrame = World.Current.Time.FrameCount;
    }

    public object? Asset { get; private set; }

    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (World.Current.Time.FrameCount <= startFrame) return false;
            Asset = ResourceLoading.Load(resourcePath, fullPath, type);
            done = true;
            return true;
        }
    }
}

/// <summary>How a project path becomes a loaded resource.</summary>
public static class ResourceLoading
{
    private static readonly Dictionary<string, Type> typeByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = typeof(TextAsset),
        [".txt"] = typeof(TextAsset),
        [".csv"] = typeof(TextAsset),
        [".bytes"] = typeof(TextAsset),
        [".png"] = typeof(Texture2D),
        [".prefab"] = typeof(GameObject),
    };

    private static readonly MethodInfo loadMethod = typeof(Resources).GetMethod(nameof(Resources.Load))!;

    /// <summary>Which kind an untyped link of this extension loads as (sounds, meshes... register theirs).</summary>
    public static void RegisterResourceType(string extension, Type type)
    {
        lock (typeByExtension) typeByExtension[extension.StartsWith('.') ? extension : "." + extension] = type;
    }

    internal static string ResourcePathOf(string? fullPath)
    {
        if (string.IsNullOrEmpty(fullPath)) return string.Empty;
        int i = fullPath.IndexOf(AssetResource.RESOURCE_FOLDER, StringComparison.Ordinal);
        if (i < 0) return string.Empty;
        return PathUtils.RemovePathExtension(fullPath.Substring(i + AssetResource.RESOURCE_FOLDER.Length));
    }

    internal static object? Load(string resourcePath, string fullPath, Type? type)
    {
        if (type is null)
        {
            if (TemplateRegistry.IsRegistered(resourcePath)) type = typeof(GameObject);
            else
            {
                lock (typeByExtension)
                    type = typeByExtension.TryGetValue(Path.GetExtension(fullPath), out var t) ? t : typeof(TextAsset);
            }
        }
        try { return loadMethod.MakeGenericMethod(type).Invoke(null, new object[] { resourcePath }); }
        catch (TargetInvocationException ex)
        {
            CustomDebug.LogError("Resource '" + resourcePath + "' failed to load: " + ex.InnerException?.Message);
            return null;
        }
    }

    /// <summary>A fresh copy of objects of the world; shared data is handed out as it is.</summary>
    internal static object? Instance(object? asset) => asset is EngineObject eo && !eo.IsNull() ? EngineObject.Instantiate(eo) : asset;
}

/// <summary>Assets taken in order, each only once it has loaded.</summary>
public class AssetQueue
{
    private readonly List<Asset> queue;

    public AssetQueue() => queue = new List<Asset>();
    public AssetQueue(int capacity) => queue = new List<Asset>(capacity);

    public int Count => queue.Count;
    public bool IsEmpty => queue.Count == 0;
    public bool IsReady => queue.Count > 0 && queue.Peek().IsLoaded;
    public void Clear() => queue.Clear();
    public void Enqueue(Asset asset) => queue.Enqueue(asset);
    public Asset? Dequeue() => IsReady ? queue.Dequeue() : null;
}
