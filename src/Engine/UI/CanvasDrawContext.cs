using System.Numerics;

namespace Prismfall.Engine.UI;

/// <summary>
/// What a graphic gets while its canvas is drawn: helpers that take rectangles and pen positions in the graphic's own
/// space (its rectangle's coordinates) and add them to the pass with the canvas' sort keys and the groups' alpha.
/// </summary>
public sealed class CanvasDrawContext
{
    private RenderContext ctx = null!;
    private Canvas root = null!;
    private Graphic graphic = null!;
    private DrawKeys keys;
    private Matrix4x4 localToPass;

    public RenderContext Render => ctx;
    /// <summary>The combined alpha of the canvas groups above the graphic.</summary>
    public float Alpha { get; private set; }
    public Matrix4x4 LocalToPass => localToPass;
    public DrawKeys Keys => keys;

    internal void Begin(RenderContext context, Canvas rootCanvas)
    {
        ctx = context;
        root = rootCanvas;
    }

    internal void Set(Graphic g, DrawKeys k, float alpha)
    {
        graphic = g;
        keys = k;
        Alpha = alpha;
        // Camera passes draw in world space and screen-pixel canvases' world is pixels: either way, the world matrix.
        localToPass = g.Transform.LocalToWorldMatrix;
    }

    public Color32 Tint(Color c) => new Color(c.R, c.G, c.B, c.A * Alpha);

    public Vector3 ToPass(Vector2 local) => Vector3.Transform(new Vector3(local.X, local.Y, 0f), localToPass);

    /// <summary>A rectangle of the graphic's space with a uv rectangle.</summary>
    public void AddRect(Rect local, Rect uv, Color color, Texture? texture, Material? material)
    {
        if (color.A * Alpha <= 0f) return;
        ctx.AddRect(local, localToPass, uv, Tint(color), material, texture ?? Texture2D.WhiteTexture, keys, graphic);
    }

    /// <summary>Triangles with positions in the graphic's space; fill the returned vertices (positions go through <see cref="ToPass"/>).</summary>
    public Span<DrawVertex> AddTriangles(int vertexCount, int indexCount, Texture? texture, Material? material, out Span<int> indices)
        => ctx.AddTriangles(material, texture ?? Texture2D.WhiteTexture, vertexCount, indexCount, keys, graphic, out indices);

    /// <summary>One run of text with its pen on the baseline at <paramref name="pen"/> (graphic space).</summary>
    public void AddText(Font font, string text, int start, int length, float fontSize, Color color, Vector2 pen, Material? material)
    {
        if (color.A * Alpha <= 0f) return;
        var m = Matrix4x4.CreateTranslation(pen.X, pen.Y, 0f) * localToPass;
        ctx.AddText(font, text, start, length, fontSize, new Color(color.R, color.G, color.B, color.A * Alpha), m, keys, graphic, material);
    }

    /// <summary>The screen box (pixels of the pass target) of a rectangle: a mask's scissor.</summary>
    internal Rect PassPixelsOf(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = root.WorldToScreenPoint(c[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }
}
