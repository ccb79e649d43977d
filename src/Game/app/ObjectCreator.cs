using Prismfall.Framework;

namespace Prismfall.App;

/// <summary>Creates an object from a template under an anchor, popped from its pool or instantiated, placed at the anchor.</summary>
public static class ObjectCreator
{
    public static GameObject? CreateObject(GameObject? template, Transform? anchor, bool shouldUsePool)
    {
        if (template.IsNull()) return null;
        GameObject? created;
        if (shouldUsePool)
        {
            // Not cached here: the manager belongs to one world, and a later world (a new run, the next test) has its own.
            created = PoolManager.Instance.PoolForObject(template!).Pop(anchor);
        }
        else created = EngineObject.Instantiate(template!, anchor);

        if (created is null) return null;
        var t = created.Transform;
        t.LocalScale = System.Numerics.Vector3.One;
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        return created;
    }

    public static T? CreateObject<T>(GameObject? template, Transform? anchor) where T : class
        => CreateObject<T>(template, anchor, false);

    public static T? CreateObject<T>(GameObject? template, Transform? anchor, bool shouldUsePool) where T : class
        => CreateObject(template, anchor, shouldUsePool)?.GetComponent<T>();

    public static T Create<T>(T source) where T : EngineObject => EngineObject.Instantiate(source);
}
