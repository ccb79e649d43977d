namespace Prismfall.Framework;

/// <summary>
/// Settings asset that always yields an object: loaded once from Resources by the type's name, or a default
/// instance (with a warning) when there is no such asset.
/// </summary>
public abstract class ScriptableSingleton<T> where T : ScriptableSingleton<T>, new()
{
    private static T? cachedInstance;
    private static bool loadTried;

    public static string FileName => typeof(T).Name;

    public static T Instance
    {
        get
        {
            TryLoad();
            if (cachedInstance is null)
            {
                CustomDebug.LogWarning("No instance of " + typeof(T).Name + " found, using default values");
                cachedInstance = new T();
            }
            return cachedInstance;
        }
    }

    public static bool DoesInstanceExist
    {
        get
        {
            TryLoad();
            return cachedInstance is not null;
        }
    }

    private static void TryLoad()
    {
        if (cachedInstance is not null || loadTried) return;
        loadTried = true;
        cachedInstance = Resources.Load<T>(FileName);
    }

    /// <summary>Forgets the cached asset (tests that rewrite content).</summary>
    internal static void ResetCache()
    {
        cachedInstance = null;
        loadTried = false;
    }
}
