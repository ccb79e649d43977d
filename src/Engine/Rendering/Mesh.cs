using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, colours and uvs. Setting any array (or calling <see cref="MarkChanged"/> after
/// editing one in place) bumps <see cref="Version"/>; renderers copy the data every frame, so a mesh may be rewritten as
/// often as needed. Arrays are held, not copied: the game owns them and may edit them in place.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Color32[] colors32 = Array.Empty<Color32>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private int[] triangles = Array.Empty<int>();
    private Bounds bounds;
    private long colorsVersion = -1;

    public Mesh() { }
    public Mesh(string name) { Name = name; }

    public long Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkChanged(); }
    }

    /// <summary>One colour per vertex; an empty or short array means white for the rest.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? Array.Empty<Color>(); MarkChanged(); }
    }

    /// <summary>One uv per vertex (0..1, origin bottom-left of the texture); missing ones are zero.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle. Indices outside the vertices are dropped when drawing.</summary>
    public int[] Triangles
    {
        get => triangles;
        set { triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public void SetVertices(Vector3[] v) => Vertices = v;
    public void SetColors(Color[] c) => Colors = c;
    public void SetUVs(Vector2[] u) => Uv = u;
    public void SetTriangles(int[] t) => Triangles = t;

    /// <summary>Call after editing an array in place.</summary>
    public void MarkChanged() => Version++;

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        bounds = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        Vector3 mn = vertices[0], mx = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            mn = Vector3.Min(mn, vertices[i]);
            mx = Vector3.Max(mx, vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    /// <summary>The colours as bytes, converted once per change.</summary>
    internal Color32[] GetColors32()
    {
        if (colorsVersion == Version && colors32.Length == vertices.Length) return colors32;
        if (colors32.Length != vertices.Length) colors32 = new Color32[vertices.Length];
        int n = Math.Min(colors.Length, vertices.Length);
        for (int i = 0; i < n; i++) colors32[i] = Color32.FromColor(colors[i]);
        for (int i = n; i < colors32.Length; i++) colors32[i] = Color32.White;
        colorsVersion = Version;
        return colors32;
    }

    /// <summary>A deep copy (the game's "instantiate a mesh").</summary>
    public Mesh Copy() => new()
    {
        Name = Name,
        vertices = (Vector3[])vertices.Clone(),
        colors = (Color[])colors.Clone(),
        uv = (Vector2[])uv.Clone(),
        triangles = (int[])triangles.Clone(),
        bounds = bounds,
        Version = 0,
    };
}
