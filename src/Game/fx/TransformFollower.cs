using System.Numerics;

namespace Prismfall.Fx;

/// <summary>A parallax drift: the object moves by a share of another object's movement in the screen plane.</summary>
public class TransformFollower : Behaviour
{
    [NonSerialized] private Transform? targetTransform;
    [NonSerialized] private Vector3 previousPosition;
    [NonSerialized] private bool isInitialized;
    [NonSerialized] private float followMultiplier;
    [NonSerialized] private Vector3 initialPosition;

    public bool IsFollowing => isInitialized;

    /// <summary>
    /// The object's follower, made the first time: a pooled effect keeps its follower at rest between its plays
    /// instead of losing it to each return.
    /// </summary>
    public static TransformFollower On(GameObject go) => go.GetComponent<TransformFollower>() ?? go.AddComponent<TransformFollower>();
    public Vector3 InitialPosition => initialPosition;

    public void Initialize(Transform? target, float multiplier)
    {
        if (target.IsNull()) return;
        initialPosition = Transform.Position;
        targetTransform = target;
        previousPosition = target!.Position;
        followMultiplier = multiplier;
        isInitialized = true;
    }

    public void Reset()
    {
        isInitialized = false;
        targetTransform = null;
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        if (targetTransform.IsNull())
        {
            Reset();
            return;
        }
        var now = targetTransform!.Position;
        var moved = now - previousPosition;
        moved.Z = 0f;
        Transform.Position += moved * followMultiplier;
        previousPosition = now;
    }
}
