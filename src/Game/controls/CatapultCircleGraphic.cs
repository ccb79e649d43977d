/*
 * Scales a coloured copy of the circle's mesh about its local origin as the pull grows. Initialize
 * must run first: it captures the source vertices and builds the copy, and without that copy
 * ResizeGraphic and ChangeColor do nothing. Each resize starts from the captured vertices, so
 * scaling never accumulates.
 */
using System.Numerics;

namespace Prismfall.Controls;

/// <summary>One of the catapult's circles: a mesh scaled between two sizes by the pull.</summary>
public class CatapultCircleGraphic : Behaviour
{
    public float beginDistanceScale = 1f;
    public float endDistanceScale = 0.5f;
    private Mesh? sourceMesh;
    private MeshFilter? currentMeshFilter;
    private float maxDistance;
    private float currentRadius;
    private float lastScaleValue = 1f;
    private float lastScaleFactor = 1f;
    private Vector3[] defaultVertices = Array.Empty<Vector3>();
    private Color[] defaultColors = Array.Empty<Color>();
    private Vector3[] bufferVertices = Array.Empty<Vector3>();
    private Mesh? coloredMesh;

    public float CurrentRadius => currentRadius * lastScaleValue;
    public float LastScaleFactor => lastScaleFactor;
    public float LastScaleValue => lastScaleValue;

    public void Initialize(float sourceMaxDistance, Color colour)
    {
        maxDistance = sourceMaxDistance;
        currentMeshFilter = GameObject.GetComponent<MeshFilter>();
        // Once found, the source is kept: a repeated Initialize copies it again, whatever mesh the
        // filter holds by then.
        sourceMesh ??= currentMeshFilter?.SharedMesh;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (sourceMesh is null || currentMeshFilter is null) return;
        currentRadius = renderer is not null ? renderer.Bounds.Size.X * 0.5f : sourceMesh.Bounds.Size.X * 0.5f;
        defaultVertices = (Vector3[])sourceMesh.Vertices.Clone();
        bufferVertices = new Vector3[defaultVertices.Length];
        defaultColors = new Color[defaultVertices.Length];
        Array.Fill(defaultColors, colour);
        coloredMesh = new Mesh(sourceMesh.Name + " (Catapult)")
        {
            Vertices = (Vector3[])defaultVertices.Clone(),
            Triangles = (int[])sourceMesh.Triangles.Clone(),
            Uv = (Vector2[])sourceMesh.Uv.Clone(),
            Colors = defaultColors,
        };
        currentMeshFilter.Mesh = coloredMesh;
        ResizeGraphic(0f);
    }

    public void ResizeGraphic(float distance)
    {
        if (coloredMesh is null) return;
        float d = Math.Clamp(distance, 0f, maxDistance);
        // With a maximum of 200, a distance of 50 gives 0.25 and, at the default scales, 1 - 0.5 *
        // 0.25 = 0.875. A zero maximum stays at the begin scale.
        float f = maxDistance > 0f ? d / maxDistance : 0f;
        float scale = beginDistanceScale + (endDistanceScale - beginDistanceScale) * f;
        lastScaleFactor = f;
        // Arrays compare by reference, so an equal scale skips the work only when the mesh already
        // holds the buffer; Initialize gives it a clone instead.
        if (scale == lastScaleValue && bufferVertices.Length > 0 && coloredMesh.Vertices == bufferVertices) return;
        lastScaleValue = scale;
        for (int i = 0; i < defaultVertices.Length; i++) bufferVertices[i] = defaultVertices[i] * scale;
        coloredMesh.Vertices = bufferVertices;
        coloredMesh.MarkChanged();
    }

    public void ChangeColor(Color colour)
    {
        if (coloredMesh is null) return;
        // Refills the existing array, one colour per vertex, without allocating.
        Array.Fill(defaultColors, colour);
        coloredMesh.Colors = defaultColors;
        coloredMesh.MarkChanged();
    }
}
