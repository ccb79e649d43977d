using System.Numerics;

namespace Prismfall.Map;

/// <summary>
/// Moves an object's pivot to a world point while its listed children keep their places, so that a later scaling
/// of the object happens about that point (a zoom onto one star of the map).
/// </summary>
public class AnchorChanger : Behaviour, IAnchorChangable
{
    /// <summary>The objects that must stay where they are when the anchor moves.</summary>
    public List<Transform> childs = new();

    public void ChangeAnchor(Vector3 worldPosition)
    {
        var d = worldPosition - Transform.Position;
        var scale = Transform.LocalScale;
        d = new Vector3(Divide(d.X, scale.X), Divide(d.Y, scale.Y), Divide(d.Z, scale.Z));
        foreach (var child in childs)
            if (child is not null && !child.GameObject.IsNull()) child.LocalPosition -= d;
        Transform.Position = worldPosition;
    }

    public static void ChangeAnchor(GameObject? go, Vector3 rootPoint)
    {
        if (go.IsNull()) return;
        go!.GetComponent<AnchorChanger>()?.ChangeAnchor(rootPoint);
    }

    public static void ChangeAnchor<T>(T? workMonoBehavior, Vector3 rootPoint) where T : Component
    {
        if (workMonoBehavior is null || workMonoBehavior.IsNull()) return;
        ChangeAnchor(workMonoBehavior.GameObject, rootPoint);
    }

    // A flattened axis cannot be divided by: its children keep their offset on it.
    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
