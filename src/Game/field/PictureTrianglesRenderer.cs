using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Field;

/// <summary>
/// Draws every resting triangle of a picture as one command with the picture's one material, so thousands of
/// triangles cost one draw call and no per-triangle renderer work. Each triangle keeps its own mesh, colours and
/// transform; its world vertices are rewritten only when its transform or its mesh changed.
/// </summary>
public sealed class PictureTrianglesRenderer : Renderer
{
    private readonly List<MeshTriangle> triangles = new();

    public int TriangleCount => triangles.Count;

    /// <summary>The picture never leaves the view while it is played; culling it per triangle would cost more.</summary>
    public override Bounds Bounds => new(Transform.Position, new Vector3(1e6f, 1e6f, 1f));

    public void Add(MeshTriangle triangle)
    {
        if (triangle.batchIndex >= 0) return;
        triangle.batch = this;
        triangle.batchIndex = triangles.Count;
        triangle.batchVisible = true;
        triangle.batchWorldVersion = -1;
        triangles.Add(triangle);
        if (triangle.currentMeshRenderer is not null) triangle.currentMeshRenderer.Enabled = false;
    }

    public void Remove(MeshTriangle triangle)
    {
        int i = triangle.batchIndex;
        if (i < 0 || triangle.batch != this) return;
        int last = triangles.Count - 1;
        if (i != last)
        {
            var moved = triangles[last];
            triangles[i] = moved;
            moved.batchIndex = i;
        }
        triangles.RemoveAt(last);
        triangle.batchIndex = -1;
        triangle.batch = null;
    }

    protected override void Emit(RenderContext ctx)
    {
        int visible = 0;
        for (int i = 0; i < triangles.Count; i++)
            if (triangles[i].batchVisible) visible++;
        if (visible == 0) return;
        var mat = SharedMaterial ?? Material.Default;
        var keys = new DrawKeys(SortingLayer.GetLayerValueFromName(SortingLayerName), SortingOrder, ctx.DepthOf(Transform.Position));
        var v = ctx.AddTriangles(mat, mat.MainTexture, visible * 3, visible * 3, keys, this, out var idx);
        int w = 0;
        for (int i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (!t.batchVisible) continue;
            Refresh(t);
            v[w] = t.batchV0;
            v[w + 1] = t.batchV1;
            v[w + 2] = t.batchV2;
            idx[w] = w;
            idx[w + 1] = w + 1;
            idx[w + 2] = w + 2;
            w += 3;
        }
    }

    private static void Refresh(MeshTriangle t)
    {
        var mesh = t.CurrentMesh;
        if (mesh is null) return;
        long wv = t.Transform.WorldVersion;
        if (wv == t.batchWorldVersion && mesh.Version == t.batchMeshVersion) return;
        var m = t.Transform.LocalToWorldMatrix;
        var verts = mesh.Vertices;
        var cols = t.CurrentColors;
        var uvs = mesh.Uv;
        t.batchV0 = new DrawVertex(Vector3.Transform(verts[0], m), uvs.Length > 0 ? uvs[0] : default, Color32.FromColor(cols[0]));
        t.batchV1 = new DrawVertex(Vector3.Transform(verts[1], m), uvs.Length > 1 ? uvs[1] : default, Color32.FromColor(cols[1]));
        t.batchV2 = new DrawVertex(Vector3.Transform(verts[2], m), uvs.Length > 2 ? uvs[2] : default, Color32.FromColor(cols[2]));
        t.batchWorldVersion = wv;
        t.batchMeshVersion = mesh.Version;
    }
}
