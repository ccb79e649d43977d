using Prismfall.Engine;
using Prismfall.Framework.InternalSingleton;

namespace Prismfall.Framework
{
    /// <summary>
    /// Base of every manager component: one registered instance per type, reached through <see cref="Instance"/>.
    /// An instance registers itself when it wakes; the scenes are never searched.
    /// </summary>
    public abstract class SingletonMonoBehaviour<T> : Behaviour, ISingletonMonoBehaviour where T : SingletonMonoBehaviour<T>
    {
        /// <summary>The registered instance, created on demand under "AutoSingletons" unless the type's last instance is gone.</summary>
        public static T Instance => UnitySingleton<T>.GetSingleton(true)!;

        /// <summary>The registered instance or null; never creates one (teardown code uses this).</summary>
        public static T? InstanceIfExist => UnitySingleton<T>.GetSingleton(false);

        public static bool HasFoundInstance => UnitySingleton<T>.HasFoundInstance();

        public virtual bool IsSingletonObject() => true;

        protected override void Awake()
        {
            if (!IsSingletonObject()) return;
            UnitySingleton<T>.InternalAwake((T)this);
        }

        protected override void OnDestroy()
        {
            if (!IsSingletonObject()) return;
            UnitySingleton<T>.InternalDestroy();
        }
    }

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
}

namespace Prismfall.Framework.InternalSingleton
{
    public interface ISingletonMonoBehaviour
    {
        bool IsSingletonObject();
    }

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
                CustomDebug.LogWarning("Create singleton : " + typeT.Name);
                result = component as T;
                if (result is null) CustomDebug.LogError("Auto created object does not have component " + typeT.Name);
            }
            instanceT = result;
            return result;
        }

        public static void InternalAwake(T instance)
        {
            Sync();
            globalInstanceCount++;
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
            if (globalInstanceCount > 0) return;
            destroySingletonCalled = true;
            instanceT = null;
        }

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
}
