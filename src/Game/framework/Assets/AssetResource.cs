/*
 * Loads a built-in resource on demand and keeps it until Unload. The project path is turned once
 * into a resource path; when that is empty nothing is loaded, yet the asynchronous calls still
 * call back. Load, LoadAsync and the typed GetAsset fill the same loadedAsset field, and IsLoaded
 * is read from it, so a load that gives null can be tried again.
 */
namespace Prismfall.Framework.Assets;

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
            // With no world there are no frames to wait for, so the load runs here and the
            // callback comes before this method returns.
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
            // A Load or typed GetAsset may have filled the field while the request ran; that
            // object is kept, so callers go on sharing one.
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
        // A cached asset of another type is loaded again as T and replaced; if that fails, the
        // cached one stays.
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
