using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>Renders a picture mesh to a PNG at one pixel per game unit, to look at what the builder made.</summary>
public static class Preview
{
    public static byte[] Render(PictureMeshAsset mesh, bool edges)
    {
        const int margin = 24;
        var size = mesh.BoundsSize;
        int w = (int)Math.Ceiling(size.X) + 2 * margin;
        int h = (int)Math.Ceiling(size.Y) + 2 * margin;
        var canvas = new Canvas(w, h, -mesh.BoundsMin.X + margin, mesh.BoundsMax.Y + margin);
        canvas.Mesh(mesh, 0f, 0f, edges);
        return canvas.ToPng();
    }
}
