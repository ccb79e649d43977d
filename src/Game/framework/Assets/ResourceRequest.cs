namespace Prismfall.Framework.Assets;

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
