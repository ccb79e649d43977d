/*
 * Replaces one coordinate of a transform's local or world position, and builds a transform's path
 * in the hierarchy. The setters read the whole vector, change one component through the SetX
 * family and assign the result back, so the other two components keep the values just read.
 */
using System.Text;

namespace Prismfall.Framework;

public static class TransformExtension
{
    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = t.LocalPosition.SetX(x);
    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = t.LocalPosition.SetY(y);
    public static void SetLocalPositionZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition.SetZ(z);
    public static void SetGlobalPositionX(this Transform t, float x) => t.Position = t.Position.SetX(x);
    public static void SetGlobalPositionY(this Transform t, float y) => t.Position = t.Position.SetY(y);
    public static void SetGlobalPositionZ(this Transform t, float z) => t.Position = t.Position.SetZ(z);

    /// <summary>"/Root/Child": every name from the root down.</summary>
    public static string FullTransformName(this Transform t)
    {
        var names = new List<string>();
        for (var p = t; p is not null; p = p.Parent) names.Add(p.GameObject.Name);
        var sb = new StringBuilder();
        // Names were collected from child to root, so they are read backwards: [Child, Root] gives
        // "/Root/Child".
        for (int i = names.Count - 1; i >= 0; i--) sb.Append('/').Append(names[i]);
        return sb.ToString();
    }
}
