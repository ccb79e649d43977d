namespace Prismfall.Platform;

/// <summary>
/// Wraps an answer handler of one of the service answers' twelve shapes with its delay. Every call makes a new
/// wrapper; a backend answers the very wrapper it was given, so no table routes answers.
/// </summary>
public static class ZNAndroidJavaCallback
{
    private static GameObject? dummyObject;

    /// <summary>Owner of every delayed handler queued on the scheduler, made with the first wrapper of a world.</summary>
    public static GameObject DummyObject
    {
        get
        {
            if (dummyObject is null || dummyObject.IsDestroyed || dummyObject.World != World.Current)
            {
                dummyObject = new GameObject("AndroidCallbacksDummy");
                GameObject.DontDestroyOnLoad(dummyObject);
            }
            return dummyObject;
        }
    }

    public static ZNAndroidCallback ProxyCallback(Action? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, bool>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, int>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, string?>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, string?, bool, bool>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<bool>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<int>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, string?, string?, int>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, string?, int>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<string?, string?, int, int>? callback, float time) => Make(callback, time);
    public static ZNAndroidCallback ProxyCallback(Action<int, bool>? callback, float time) => Make(callback, time);

    private static ZNAndroidCallback Make(Delegate? callback, float time)
    {
        _ = DummyObject;
        return new ZNAndroidCallback(callback, time);
    }
}
