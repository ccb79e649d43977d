/*
 * Clones templates through their pools and sends clones back, falling back to plain instantiation
 * and destruction where no pool serves.
 */
namespace Prismfall.Framework;

public static class ObjectPoolHelper
{
    /// <summary>Back to its pool when it came from one; destroyed otherwise.</summary>
    public static void ReturnToPool(GameObject? go)
    {
        if (go.IsNull()) return;
        var info = go!.GetComponent<PoolableObjectInfo>();
        if (info is not null) info.ReturnToPool();
        else EngineObject.Destroy(go);
    }

    public static GameObject Clone(GameObject template, bool autocreatepool = true, Action<GameObject>? preAction = null)
    {
        ObjectPool? pool = null;
        var info = template.GetComponent<PoolableObjectInfo>();
        if (info is not null)
        {
            // Makes sure poolReference is set before it is read on the next step.
            info.CheckPool();
            pool = info.poolReference;
        }
        else if (autocreatepool) pool = PoolManager.Instance.PoolForObject(template);

        // Null when there is no pool, or when the pool is empty and cannot make a clone; a plain
        // copy is then made below.
        var result = pool?.Pop(preAction);
        if (result is not null) return result;
        var clone = EngineObject.Instantiate(template);
        clone.Name = template.Name;
        return clone;
    }
}
