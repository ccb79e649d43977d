using System.Numerics;
using Prismfall.App;

namespace Prismfall.Controls;

/// <summary>
/// Turns the pull limits (shares of the screen width) into pixels and keeps the pulled point inside the downward cone
/// around the spring centre.
/// </summary>
public class CatapultSpringController : Behaviour
{
    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;

    public float angleOffset;
    public float minRelativeWidthForSpringForce;
    public float maxRelativeWidthForSpringForce;
    public Transform? springCenterTransform;
    private Catapult? catapult;

    public float MinPixelsWidthForSpringForce { get; private set; } = -1f;
    public float MaxPixelsWidthForSpringForce { get; private set; } = -1f;
    public Transform? SpringCenterTransform => springCenterTransform;

    public void Initialize(Catapult owner)
    {
        catapult = owner;
        DataStorage.Instance.CatapultDraggingSettings.InitializeVariables(out angleOffset, out minRelativeWidthForSpringForce, out maxRelativeWidthForSpringForce);
        MaxPixelsWidthForSpringForce = maxRelativeWidthForSpringForce * Screen.Width;
        MinPixelsWidthForSpringForce = minRelativeWidthForSpringForce * Screen.Width;
    }

    /// <summary>The point clamped into the pull cone of the spring centre (world x and y).</summary>
    public Vector2 ClampCatapultSpringPosition(Vector2 p)
    {
        var c3 = springCenterTransform is not null ? springCenterTransform.Position : Transform.Position;
        float maxLength = catapult?.dragController?.MaxDragWorldOffset ?? 0f;
        return Clamp(p, new Vector2(c3.X, c3.Y), maxLength, angleOffset);
    }

    /// <summary>
    /// The cone runs from 180 + a to 360 − a degrees. Points outside it drop onto the nearer edge ray, keeping their
    /// horizontal offset limited to the full pull length.
    /// </summary>
    public static Vector2 Clamp(Vector2 p, Vector2 c, float maxLength, float a)
    {
        var v = p - c;
        float theta = MathF.Atan2(c.Y - p.Y, c.X - p.X) * Rad2Deg + 180f;
        if (theta < 0f) theta += 360f;
        // A pull exactly to the right comes out at 360: it is the 0-degree direction, not a reason to snap to the centre.
        if (theta >= 360f) theta -= 360f;
        if (float.IsNaN(theta)) return c;
        float right = 360f - a, left = 180f + a;
        if (theta <= 90f) return Project(p, c, maxLength, a, right);
        if (theta <= 180f) return Project(p, c, maxLength, a, left);
        if (theta <= 270f) return theta >= left ? Keep(c, v, theta) : Project(p, c, maxLength, a, left);
        return theta <= right ? Keep(c, v, theta) : Project(p, c, maxLength, a, right);
    }

    private static Vector2 Keep(Vector2 c, Vector2 v, float theta)
    {
        float r = theta * Deg2Rad;
        return c + v.Length() * new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static Vector2 Project(Vector2 p, Vector2 c, float maxLength, float a, float edge)
    {
        float lo = maxLength * MathF.Cos((180f + a) * Deg2Rad), hi = maxLength * MathF.Cos((360f - a) * Deg2Rad);
        float x = Math.Clamp(p.X - c.X, MathF.Min(lo, hi), MathF.Max(lo, hi));
        return new Vector2(c.X + x, c.Y + x * MathF.Tan(edge * Deg2Rad));
    }
}
