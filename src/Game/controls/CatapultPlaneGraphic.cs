/*
 * Deforms its own copy of the band's mesh so that it spans the gap between the circles as the pull
 * changes. Initialize has to run first: it hides the object, clones the source mesh and sizes the
 * buffers that Resize and ChangeColor rewrite. CatapultGraphicController.Draw resizes both circles
 * before it calls Resize, which reads their current radii and positions.
 */
using System.Numerics;

namespace Prismfall.Controls;

/// <summary>The band between the circles: its two edges run from the small circle's diameter toward the big one.</summary>
public class CatapultPlaneGraphic : Behaviour
{
    private const float Rad2Deg = 57.29578f;
    private const float Deg2Rad = 0.017453292f;

    public MeshFilter? currentMeshFilter;
    public AnimationCurve? catapultCurve;
    public AnimationCurve? catapultRadiusCurve;
    public float minRoundingRadius;
    public float maxRoundingRadius;
    /// <summary>
    /// Vertex indices ordered from the small circle outward; entry i pairs with entry i of the
    /// right list.
    /// </summary>
    public int[] leftSidePointIndexes = Array.Empty<int>();
    public int[] rightSizePointIndexes = Array.Empty<int>();
    public float minActiveDistance = 1f;
    private float maxDragWorldOffset;
    private Mesh? sourceMesh;
    private Mesh? currentMesh;
    private Color[] defaultColors = Array.Empty<Color>();
    private Vector3[] bufferVertices = Array.Empty<Vector3>();

    public void Initialize(float sourceMaxDragWorldOffset, Color colour)
    {
        maxDragWorldOffset = sourceMaxDragWorldOffset;
        CommonUtilityActive(false);
        currentMeshFilter ??= GameObject.GetComponent<MeshFilter>();
        // Kept once found, so a repeated Initialize clones the same mesh again and not the
        // deformed copy.
        sourceMesh ??= currentMeshFilter?.SharedMesh;
        if (sourceMesh is null || currentMeshFilter is null) return;
        defaultColors = new Color[sourceMesh.VertexCount];
        Array.Fill(defaultColors, colour);
        bufferVertices = new Vector3[sourceMesh.VertexCount];
        currentMesh = new Mesh(sourceMesh.Name + " (Catapult)")
        {
            Vertices = (Vector3[])sourceMesh.Vertices.Clone(),
            Triangles = (int[])sourceMesh.Triangles.Clone(),
            Uv = (Vector2[])sourceMesh.Uv.Clone(),
            Colors = defaultColors,
        };
        currentMeshFilter.Mesh = currentMesh;
        // Shown first at a level's first pull, in play: its drawn vertices and colours take their room now.
        GameObject.GetComponent<MeshRenderer>()?.PrepareVertices();
    }

    private void CommonUtilityActive(bool active) => Prismfall.Framework.CommonUtility.SetObjectActive(GameObject, active);

    public void Resize(CatapultCircleGraphic smallCircle, CatapultCircleGraphic bigCircle, float dragWorldOffset)
    {
        if (dragWorldOffset <= minActiveDistance)
        {
            CommonUtilityActive(false);
            return;
        }
        CommonUtilityActive(true);
        int n = leftSidePointIndexes.Length;
        // One point per side would make heightStep divide by zero, and lists of unequal length
        // could not be paired.
        if (currentMesh is null || n < 2 || rightSizePointIndexes.Length != n) return;
        float d = Math.Clamp(dragWorldOffset, 0f, maxDragWorldOffset);
        float share = maxDragWorldOffset > 0f ? Math.Clamp(d / maxDragWorldOffset, 0f, 1f) : 0f;
        float bulge = minRoundingRadius + (maxRoundingRadius - minRoundingRadius) * (catapultRadiusCurve?.Evaluate(share) ?? share);
        float s = Transform.LossyScale.X;
        if (MathF.Abs(s) < 1e-6f) s = 1e-6f;
        // Dividing by the scale turns world lengths into local ones. With n = 5, radii 10 and 30,
        // d = 100 and scale 1, the steps are 4 and 25, so before the bulge the last point (i = 4)
        // sits 16 wider and 100 along.
        float widthStep = (bigCircle.CurrentRadius - smallCircle.CurrentRadius) / n / s;
        float heightStep = d / (n - 1) / s;
        var from = smallCircle.Transform.Position;
        var to = bigCircle.Transform.Position;
        float phi = MathF.Atan2(to.Y - from.Y, to.X - from.X) * Rad2Deg;
        // A quarter turn past the line between the centres, so that under an unrotated parent
        // local -Y, the way the points step, faces the big circle.
        float theta = phi + 90f;
        float r = smallCircle.CurrentRadius;
        var across = new Vector3(MathF.Cos(theta * Deg2Rad), MathF.Sin(theta * Deg2Rad), 0f) * r;
        var left = Transform.InverseTransformPoint(from - across);
        var right = Transform.InverseTransformPoint(from + across);
        // A vertex named in neither list therefore ends at the local origin.
        Array.Clear(bufferVertices);
        for (int i = 0; i < n; i++)
        {
            // A positive product of bulge and h draws both edges inward; without a curve they stay
            // straight.
            float h = catapultCurve?.Evaluate((float)i / n) ?? 0f;
            bufferVertices[leftSidePointIndexes[i]] = new Vector3(left.X - widthStep * i + bulge * h, left.Y - heightStep * i, left.Z);
            bufferVertices[rightSizePointIndexes[i]] = new Vector3(right.X + widthStep * i - bulge * h, right.Y - heightStep * i, right.Z);
        }
        currentMesh.Vertices = bufferVertices;
        currentMesh.MarkChanged();
        Transform.LocalRotation = MathUtil.ZRotation(theta);
    }

    public void ChangeColor(Color colour)
    {
        if (currentMesh is null) return;
        Array.Fill(defaultColors, colour);
        currentMesh.Colors = defaultColors;
        currentMesh.MarkChanged();
    }
}
