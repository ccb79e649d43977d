using Prismfall.Framework.InternalSingleton;

namespace Prismfall.Framework;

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
