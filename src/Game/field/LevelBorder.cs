using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// The visible graphic at one side of the field (the colliders are the level's own): stretched to the camera's height
/// and pushed outward, the right one mirrored.
/// </summary>
public class LevelBorder : Behaviour
{
    public enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>The graphic's authored height, world units.</summary>
    public float height = 1920f;
    /// <summary>How far the graphic is pushed outward, world units.</summary>
    public float graphicOffset;

    public virtual void Initialize(Vector2 cameraSize, Side side)
    {
        // A flat graphic: depth keeps scale 1 so the transform still has an inverse.
        if (!MathUtil.Approximately(height, cameraSize.Y) && height > 0f) Transform.LocalScale = new Vector3(1f, cameraSize.Y / height, 1f);
        if (side == Side.Right)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        Transform.Position += new Vector3(side == Side.Left ? -graphicOffset : graphicOffset, 0f, 0f);
    }
}
