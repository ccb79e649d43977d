using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Prismfall.Engine.Raylib;

/// <summary>A few vertex-coloured triangles and a line of text: the look of a build that has no game scene yet.</summary>
public static class PlaceholderArt
{
    public static void Draw()
    {
        Rlgl.Begin(DrawMode.Triangles);
        Tri(540, 520, 300, 980, 780, 980, (255, 90, 120), (90, 200, 255), (255, 220, 90));
        Tri(300, 980, 540, 1440, 780, 980, (90, 200, 255), (160, 90, 255), (255, 220, 90));
        Rlgl.End();
        Raylib_cs.Raylib.DrawText("Prismfall", 390, 1560, 64, RlColor.RayWhite);
    }

    // Raylib draws counter-clockwise triangles in its y-down target, so vertices go in that order.
    private static void Tri(float ax, float ay, float bx, float by, float cx, float cy,
        (byte r, byte g, byte b) ca, (byte r, byte g, byte b) cb, (byte r, byte g, byte b) cc)
    {
        Rlgl.Color4ub(ca.r, ca.g, ca.b, 255); Rlgl.Vertex2f(ax, ay);
        Rlgl.Color4ub(cb.r, cb.g, cb.b, 255); Rlgl.Vertex2f(bx, by);
        Rlgl.Color4ub(cc.r, cc.g, cc.b, 255); Rlgl.Vertex2f(cx, cy);
    }
}
