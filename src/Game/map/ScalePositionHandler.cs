using System.Numerics;

namespace Prismfall.Map;

/// <summary>
/// Moves one map object between two scaled offsets from a point: the transitions push the other objects aside and
/// bring them back with it. Offsets are taken from the object's local position when the handler is made.
/// </summary>
public class ScalePositionHandler
{
    /// <summary>Which offset is also multiplied by the object's own offset multiplier.</summary>
    public enum MultipliedFactor
    {
        None = 0,
        First = 1,
        Second = 2,
    }

    private Transform? currentTransform;
    private Vector3 relativeLocalPosition;
    private Vector3 initialLocalOffset;
    private Vector3 initialLocalPosition;
    private Vector3 beginOffset;
    private float beginMul;
    private Vector3 endOffset;
    private float endMul;

    public ScalePositionHandler(Transform workTransform, float beginMultiplier, float endMultiplier, float offsetMultiplier, Vector3 relativeLocal, MultipliedFactor type)
        => Setup(workTransform, relativeLocal, beginMultiplier, endMultiplier, offsetMultiplier, type);

    public ScalePositionHandler(Transform workTransform, Vector3 relativeWorld, float beginMultiplier, float endMultiplier, float offsetMultiplier, MultipliedFactor type)
    {
        var local = workTransform.Parent is { } parent ? parent.InverseTransformPoint(relativeWorld) : relativeWorld;
        Setup(workTransform, local, beginMultiplier, endMultiplier, offsetMultiplier, type);
    }

    private void Setup(Transform workTransform, Vector3 relativeLocal, float beginMultiplier, float endMultiplier, float offsetMultiplier, MultipliedFactor type)
    {
        currentTransform = workTransform;
        relativeLocalPosition = relativeLocal;
        initialLocalPosition = workTransform.LocalPosition;
        initialLocalOffset = initialLocalPosition - relativeLocalPosition;
        beginMul = beginMultiplier;
        endMul = endMultiplier;
        beginOffset = initialLocalOffset * beginMultiplier;
        endOffset = initialLocalOffset * endMultiplier;
        if (type == MultipliedFactor.First) beginOffset *= offsetMultiplier;
        else if (type == MultipliedFactor.Second) endOffset *= offsetMultiplier;
    }

    public float BeginMultiplier => beginMul;
    public float EndMultiplier => endMul;
    public Vector3 BeginLocalPosition => relativeLocalPosition + beginOffset;
    public Vector3 EndLocalPosition => relativeLocalPosition + endOffset;
    public Vector3 InitialLocalPosition => initialLocalPosition;

    /// <summary>The parent's world position plus the end local position (the parent's turn and scale left out).</summary>
    public Vector3 EndWorldPosition => (currentTransform?.Parent?.Position ?? Vector3.Zero) + EndLocalPosition;

    /// <summary>Places the object between its begin (0) and end (1) offsets; factors outside 0..1 hold at the ends.</summary>
    public void Scale(float factor)
    {
        var t = currentTransform;
        if (t is null || t.GameObject.IsNull()) return;
        float f = float.IsNaN(factor) ? 0f : Math.Clamp(factor, 0f, 1f);
        t.LocalPosition = relativeLocalPosition + Vector3.Lerp(beginOffset, endOffset, f);
    }

    /// <summary>Puts the object back where it was when the handler was made, and lets it go.</summary>
    public void ResetPosition()
    {
        var t = currentTransform;
        if (t is not null && !t.GameObject.IsNull()) t.LocalPosition = initialLocalPosition;
        currentTransform = null;
    }
}
