namespace Prismfall.Framework;

/// <summary>The game's own settings assets: loaded by the type's name; null, silently, when missing (retried each call).</summary>
public abstract class SerializedScriptableSingleton<T> where T : SerializedScriptableSingleton<T>
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance is null) instance = LoadQuietly();
            return instance;
        }
    }

    private static T? LoadQuietly()
    {
        // A missing asset is a normal case here, so the resource loader's "not found" line is not wanted.
        if (Resources.FindFile(typeof(T).Name, ".json") is null) return null;
        return Resources.Load<T>(typeof(T).Name);
    }

    internal static void ResetCache() => instance = null;
}
