/*
 * Ties a clone to its pool and remembers whether it is parked. ObjectPool sets poolReference when
 * it makes the clone and flips inPool on each take and park; ReturnToPool relies on both.
 */
namespace Prismfall.Framework;

/// <summary>Pool bookkeeping carried by every pooled clone.</summary>
public class PoolableObjectInfo : Behaviour
{
    public ObjectPool? poolReference;
    public bool inPool;
    public float distanceToPutToPoolX = -30f;
    public float distanceToPutToPoolRightX = -30f;
    public float distanceToPutToPoolY = -30f;
    public float distanceToPutToPoolZ = -30f;
    public bool checkX;
    public bool checkRightX;
    public bool checkY;
    public bool checkZ = true;
    public bool isDisappearDistanceZFixed;
    public bool checkLifeTime;
    public float lifeTime;
    public float lifeTimeCounter;
    [NonSerialized] private Transform? cachedTransform;

    public Transform CachedTransform => cachedTransform ??= Transform;

    /// <summary>Parks the object in its pool; an object already parked stays parked once.</summary>
    public void ReturnToPool()
    {
        // Does nothing without a live pool. The inPool test keeps one object from being stacked
        // twice and later handed to two takers.
        if (!poolReference.IsNull() && !inPool) poolReference!.Push(GameObject);
    }

    public ObjectPool GetPool()
    {
        CheckPool();
        return poolReference!;
    }

    public void CheckPool()
    {
        // With no live pool, this object itself becomes the template of one.
        if (poolReference.IsNull()) poolReference = PoolManager.Instance.PoolForObject(GameObject);
    }
}
