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
