using System.Collections;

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

