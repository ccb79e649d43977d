using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>Screen points against interface rectangles, through the canvas each rectangle lives in.</summary>
public static class RectTransformUtility
{
    /// <summary>The root canvas above a rectangle, or none when it is not under a canvas.</summary>
    public static Canvas? RootCanvasOf(RectTransform rect) => rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>Where a world point of an interface tree shows on the screen (pixels, origin bottom-left).</summary>
    public static Vector2 WorldToScreenPoint(RectTransform inTree, Vector3 world)
    {
        var canvas = RootCanvasOf(inTree);
        return canvas is null ? new Vector2(world.X, world.Y) : canvas.WorldToScreenPoint(world);
    }

    /// <summary>The screen pixel of a rectangle's pivot.</summary>
    public static Vector2 ScreenPosition(RectTransform rect) => WorldToScreenPoint(rect, rect.Transform.Position);

    /// <summary>A screen point in the rectangle's own space (its pivot is the origin).</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen)
    {
        var canvas = RootCanvasOf(rect);
        var world = canvas is null ? new Vector3(screen, 0f) : canvas.ScreenToWorldPoint(screen);
        var local = rect.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen)
        => rect.Rect.Contains(ScreenPointToLocalPointInRectangle(rect, screen));

    /// <summary>The screen box the rectangle covers.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreenPoint(rect, c[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
