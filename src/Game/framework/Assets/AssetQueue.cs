/*
 * Holds assets until the one at the head has loaded, so a slow asset keeps back loaded ones behind
 * it; the queue starts no load itself.
 */
namespace Prismfall.Framework.Assets;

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
    /// <summary>
    /// Null means empty or head still loading; Count tells them apart.
    /// </summary>
    public Asset? Dequeue() => IsReady ? queue.Dequeue() : null;
}
