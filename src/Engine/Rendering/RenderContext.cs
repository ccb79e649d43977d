using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// What a renderer or a draw contributor (the UI canvas) gets while a pass is being built: the camera (none in the
/// overlay pass, whose space is target pixels with the origin bottom-left), the current scissor, and ways to add draws.
/// Everything added goes through the pass's sort, so give every draw its keys.
/// </summary>
public sealed class RenderContext
{
    private Vector3 cameraPosition;
    private Vector3 cameraForward = Vector3.UnitZ;
    private Rect viewRect;
    private float viewSlack;

    internal RenderContext(DrawList list) { List = list; }

    public DrawList List { get; internal set; }

    /// <summary>The camera of this pass; null in the overlay pass.</summary>
    public Camera? Camera { get; private set; }

    public bool IsOverlay => Camera is null;

    /// <summary>Size of the pass's target in pixels.</summary>
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    /// <summary>Current scissor, stamped on every draw added while it is set (pixels of the target, origin bottom-left).</summary>
    public bool Clip { get; private set; }
    public Rect ClipRect { get; private set; }

    public void SetClip(Rect r) { Clip = true; ClipRect = r; }
    public void ClearClip() { Clip = false; ClipRect = default; }

    internal void BeginCamera(Camera camera)
    {
        Camera = camera;
        var t = camera.Transform;
        cameraPosition = t.Position;
        cameraForward = t.Forward;
        viewRect = camera.WorldViewRect;
        // A rotated camera sees a rotated rectangle: be generous (its circumscribed square). Asked once a pass, not
        // once a renderer.
        viewSlack = t.Rotation == Quaternion.Identity ? 0f : MathF.Max(viewRect.Width, viewRect.Height) * 0.5f;
        TargetWidth = camera.TargetWidth;
        TargetHeight = camera.TargetHeight;
        ClearClip();
    }

    internal void BeginOverlay(int width, int height)
    {
        Camera = null;
        cameraPosition = Vector3.Zero;
        cameraForward = Vector3.UnitZ;
        viewRect = new Rect(0, 0, width, height);
        viewSlack = 0f;
        TargetWidth = width;
        TargetHeight = height;
        ClearClip();
    }

    /// <summary>Distance along the camera's view (far draws first); 0 in the overlay.</summary>
    public float DepthOf(Vector3 world) => Camera is null ? 0f : Vector3.Dot(world - cameraPosition, cameraForward);

    /// <summary>Whether a world box can be seen by this pass (x and y only).</summary>
    public bool IsInView(in Bounds b)
    {
        if (Camera is null) return true;
        var mn = b.Min; var mx = b.Max;
        float slack = viewSlack;
        return mx.X >= viewRect.X - slack && mn.X <= viewRect.XMax + slack && mx.Y >= viewRect.Y - slack && mn.Y <= viewRect.YMax + slack;
    }

    /// <summary>Raw triangles (see <see cref="DrawList.AddTriangles"/>); positions must already be in the pass's space.</summary>
    public Span<DrawVertex> AddTriangles(Material? material, Texture? texture, int vertexCount, int indexCount, in DrawKeys keys,
        object? source, out Span<int> indices)
        => List.AddTriangles(material ?? Material.Default, texture ?? material?.MainTexture ?? Texture2D.WhiteTexture,
            vertexCount, indexCount, keys, Clip, ClipRect, source, out indices);

    /// <summary>
    /// Triangles the caller keeps in its own arrays, already in the pass's space, drawn from them without a copy
    /// (see <see cref="DrawList.AddBorrowedTriangles"/>): the arrays must not change until the list has been drawn.
    /// </summary>
    public void AddBorrowedTriangles(DrawVertex[] vertices, int vertexStart, int vertexCount, int[] indices, int indexStart, int indexCount,
        Material? material, Texture? texture, in DrawKeys keys, object? source)
        => List.AddBorrowedTriangles(material ?? Material.Default, texture ?? material?.MainTexture ?? Texture2D.WhiteTexture,
            vertices, vertexStart, vertexCount, indices, indexStart, indexCount, keys, Clip, ClipRect, source);

    /// <summary>Every vertex of the last draw added lies in this box of the pass's space (see <see cref="DrawList.VouchBounds"/>).</summary>
    public void VouchBounds(Vector3 min, Vector3 max) => List.VouchBounds(min, max);

    /// <summary>Vertices already in the pass's space with their indices (a renderer's cached copy).</summary>
    public void AddVertices(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, Material? material, Texture? texture, in DrawKeys keys, object? source)
    {
        var v = AddTriangles(material, texture, vertices.Length, indices.Length, keys, source, out var idx);
        vertices.CopyTo(v);
        indices.CopyTo(idx);
    }

    /// <summary>A mesh placed by <paramref name="localToPass"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 localToPass, Material? material, Texture? texture, in DrawKeys keys, object? source, Color? tint = null)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var uvs = mesh.Uv;
        var cols = mesh.GetColors32();
        int n = verts.Length;
        var v = AddTriangles(material, texture, n, tris.Length - tris.Length % 3, keys, source, out var idx);
        bool hasUv = uvs.Length >= n;
        if (tint is { } t && t != Color.White)
        {
            for (int i = 0; i < n; i++)
                v[i] = new DrawVertex(Vector3.Transform(verts[i], localToPass), hasUv ? uvs[i] : default, Color32.Multiply(cols[i], t));
        }
        else
        {
            for (int i = 0; i < n; i++)
                v[i] = new DrawVertex(Vector3.Transform(verts[i], localToPass), hasUv ? uvs[i] : default, cols[i]);
        }
        tris.AsSpan(0, idx.Length).CopyTo(idx);
    }

    /// <summary>
    /// A mesh kept between frames, drawn whole in one draw: <paramref name="meshToPass"/> places its vertices (identity
    /// for vertices already in the pass's space).
    /// </summary>
    public void AddRetained(RetainedMesh mesh, in Matrix4x4 meshToPass, Material? material, Texture? texture, in DrawKeys keys, object? source)
        => List.AddRetained(mesh, meshToPass, material ?? Material.Default, texture ?? material?.MainTexture ?? Texture2D.WhiteTexture,
            keys, Clip, ClipRect, source);

    /// <summary>
    /// A quad from four corners (bottom-left, top-left, top-right, bottom-right) already in the pass's space, with a uv
    /// rectangle and one colour.
    /// </summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Rect uv, Color32 color, Material? material, Texture? texture,
        in DrawKeys keys, object? source)
    {
        var v = AddTriangles(material, texture, 4, 6, keys, source, out var idx);
        v[0] = new DrawVertex(bl, new Vector2(uv.X, uv.Y), color);
        v[1] = new DrawVertex(tl, new Vector2(uv.X, uv.YMax), color);
        v[2] = new DrawVertex(tr, new Vector2(uv.XMax, uv.YMax), color);
        v[3] = new DrawVertex(br, new Vector2(uv.XMax, uv.Y), color);
        idx[0] = 0; idx[1] = 1; idx[2] = 2;
        idx[3] = 0; idx[4] = 2; idx[5] = 3;
    }

    /// <summary>An axis-aligned rectangle (in <paramref name="localToPass"/>'s space) with a uv rectangle.</summary>
    public void AddRect(Rect rect, in Matrix4x4 localToPass, Rect uv, Color32 color, Material? material, Texture? texture, in DrawKeys keys, object? source)
    {
        var bl = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), localToPass);
        var tl = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), localToPass);
        var tr = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), localToPass);
        var br = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), localToPass);
        AddQuad(bl, tl, tr, br, uv, color, material, texture, keys, source);
    }

    /// <summary>
    /// One line of text: <paramref name="text"/>[start..start+length] at <paramref name="fontSize"/> pixels per em, pen
    /// starting at the origin of <paramref name="runToPass"/> on the baseline (x right, y up).
    /// </summary>
    public void AddText(Font font, string text, int start, int length, float fontSize, Color color, in Matrix4x4 runToPass,
        in DrawKeys keys, object? source, Material? material = null)
        => List.AddText(material ?? Material.Default, font, text, start, length, fontSize, color, runToPass, keys, Clip, ClipRect, source);
}
