namespace Prismfall.Platform;

/// <summary>One-argument answer handlers waiting under a text key; a call runs them in order and forgets the key.</summary>
public sealed class CallbackCache<T>
{
    private readonly Dictionary<string, List<Action<T>>> callbacks = new(StringComparer.Ordinal);

    public void AddCallback(string key, Action<T> callback)
    {
        if (!callbacks.TryGetValue(key, out var list)) callbacks[key] = list = new List<Action<T>>();
        if (!list.Contains(callback)) list.Add(callback);
    }

    /// <summary>
    /// False when the key has no handlers. A handler that throws stops the rest of the key, which then stays
    /// registered, so the caller sees the failure and can answer again.
    /// </summary>
    public bool Call(string key, T arg)
    {
        if (!callbacks.TryGetValue(key, out var list)) return false;
        foreach (var callback in list.ToArray()) callback(arg);
        callbacks.Remove(key);
        return true;
    }

    public bool DoesCallersExist(string key) => callbacks.ContainsKey(key);

    public void RemoveAll(string key) => callbacks.Remove(key);
}
