namespace Prismfall.Framework.Assets;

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
