/*
 * Scales a rectangle about a fixed point, its own centre unless a pivot is given.
 */
using System.Numerics;

namespace Prismfall.Framework;

public static class RectExtension
{
    public static Rect ScaleSizeBy(this Rect rect, float scale) => rect.ScaleSizeBy(scale, rect.Center);

    public static Rect ScaleSizeBy(this Rect rect, float scale, Vector2 pivot)
    {
        // Each edge's distance from the pivot is multiplied: x from 0 to 10, scaled by 2 about 5,
        // becomes -5 to 15.
        float xMin = (rect.XMin - pivot.X) * scale + pivot.X;
        float xMax = (rect.XMax - pivot.X) * scale + pivot.X;
        float yMin = (rect.YMin - pivot.Y) * scale + pivot.Y;
        float yMax = (rect.YMax - pivot.Y) * scale + pivot.Y;
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
