/*
 * Keeps the one registered instance of T, with static state held separately for each T.
 * InternalAwake registers the first instance and counts awakes, InternalDestroy counts them down,
 * and GetSingleton returns the instance or may create it. These entry points call Sync first, so
 * state left from an earlier world is cleared before use.
 */
namespace Prismfall.Framework.InternalSingleton;

/// <summary>
/// Per-type registry behind <see cref="SingletonMonoBehaviour{T}"/>. Its state belongs to one world (one run):
/// a new world starts every type afresh, so a run that ended cannot block the next one.
/// </summary>
public static class UnitySingleton<T> where T : SingletonMonoBehaviour<T>
{
    private const string autocreateRooName = "AutoSingletons";
    private static readonly Type typeT = typeof(T);
    private static T? instanceT;
    private static int globalInstanceCount;
    /// <summary>
    /// Set when the last instance goes; from then on GetSingleton creates nothing until Sync meets
    /// a new world.
    /// </summary>
    private static bool destroySingletonCalled;
    private static GameObject? autoCreateRoot;
    private static World? world;

    public static Transform AutocreateRoot
    {
        get
        {
            Sync();
            if (autoCreateRoot.IsNull())
            {
                // This field is separate for each T, so the search by name lets different
                // singleton types share one root object.
                autoCreateRoot = GameObject.Find(autocreateRooName);
                if (autoCreateRoot is null)
                {
                    autoCreateRoot = new GameObject(autocreateRooName);
                    GameObject.DontDestroyOnLoad(autoCreateRoot);
                }
            }
            return autoCreateRoot!.Transform;
        }
    }

    public static bool HasFoundInstance()
    {
        Sync();
        return !instanceT.IsNull();
    }

    public static T? GetSingleton(bool autoCreate)
    {
        Sync();
        if (!instanceT.IsNull()) return instanceT;
        T? result = null;
        // Objects are only made on the main thread; other threads just read what is registered.
        if (autoCreate && !destroySingletonCalled && World.HasCurrent && World.Current.IsMainThread)
        {
            var go = new GameObject(typeT.Name);
            var component = go.AddComponent(typeT);
            go.Transform.SetParent(AutocreateRoot);
            CustomDebug.Log("Create singleton : " + typeT.Name);
            result = component as T;
            if (result is null) CustomDebug.LogError("Auto created object does not have component " + typeT.Name);
        }
        // Also clears a destroyed reference when nothing was created.
        instanceT = result;
        return result;
    }

    public static void InternalAwake(T instance)
    {
        Sync();
        globalInstanceCount++;
        // The first awake keeps the registration; later ones only raise the count and log a
        // warning.
        if (globalInstanceCount > 1)
        {
            CustomDebug.LogWarning("More than one awake of SingletonMonoBehaviour " + typeT.Name);
            return;
        }
        instanceT = instance;
    }

    public static void InternalDestroy()
    {
        Sync();
        if (globalInstanceCount <= 0)
        {
            CustomDebug.LogWarning("More than one destroy of SingletonMonoBehaviour " + typeT.Name);
            return;
        }
        globalInstanceCount--;
        // After two awakes, the first destroy lowers the count from 2 to 1 and leaves the
        // registration alone.
        if (globalInstanceCount > 0) return;
        destroySingletonCalled = true;
        instanceT = null;
    }

    /// <summary>
    /// Resets the state when the current world is a different object from the remembered one. With
    /// no current world the state stays as it is.
    /// </summary>
    private static void Sync()
    {
        if (!World.HasCurrent) return;
        var w = World.Current;
        if (ReferenceEquals(w, world)) return;
        world = w;
        instanceT = null;
        globalInstanceCount = 0;
        destroySingletonCalled = false;
        autoCreateRoot = null;
    }
}
