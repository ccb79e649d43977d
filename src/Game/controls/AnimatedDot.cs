/*
 * Deforms a private copy of a dot's mesh according to its distance from the parent transform.
 * Initialize must run first: it copies the mesh and keeps the untouched outline that later shapes
 * start from. UpdateVisual then rebuilds the vertices from that outline and the current scale, and
 * picks a band by distance: round, tearing through Tear, or relaxing from the fully torn shape
 * through CalculateMaxEvulsion and ChangePulling. Scale and the transform's position are only read
 * there, so a change to either shows at the next UpdateVisual.
 */
using System.Numerics;

namespace Prismfall.Controls;

/// <summary>
/// One dot of the aim line. Near the catapult it stretches back toward the line's origin like a drop tearing off,
/// then relaxes into its round shape as it moves away.
/// </summary>
public class AnimatedDot : Behaviour
{
    public const float DEFAULT_Z_ROTATION = 270f;

    public MeshFilter? currentMeshFilter;
    public float maxNormalDistance = 10f;
    public float maxEvulsionDistance = 70f;
    public float maxPullingDistance = 130f;
    /// <summary>
    /// Vertex indices of the two sides of the outline, paired by position. Both need at least one
    /// entry, and rPoints at least as many as lPoints, because UpdateVisual and Tear index them
    /// together.
    /// </summary>
    public int[] lPoints = Array.Empty<int>();
    public int[] rPoints = Array.Empty<int>();
    public int specialPoint;
    public AnimationCurve? visualCurve;
    public float minCurveRadius;
    public float maxCurveRadius;
    public AnimationCurve? pullingFactorCurve;
    public float radiusOffset;
    /// <summary>
    /// The scaled round position by vertex index, which Relax moves toward; CalculateMaxEvulsion
    /// refills it before each pulling step.
    /// </summary>
    private Dictionary<int, Vector3> initialPositions = new();
    private Mesh? currentMesh;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] lastEvulsionVertices = Array.Empty<Vector3>();
    private Vector3[] defaultVertices = Array.Empty<Vector3>();
    private Color[] colors = Array.Empty<Color>();
    private Transform? parentTransform;
    private bool isInitialized;
    private DotState dotState;
    private Vector3 leftSideInitialPoint;
    private Vector3 rightSideInitialPoint;
    private float currentScale = 1f;
    private float defaultRadius = 1f;
    private CatapultCircleGraphic? cachedCircleGraphic;

    public DotState DotState => dotState;
    public Mesh? CurrentMesh => currentMesh;
    public float CurrentScale => currentScale;

    private MeshFilter? CachedMeshFilter => currentMeshFilter ??= GameObject.GetComponent<MeshFilter>();

    public void Initialize(Transform parentTransformValue, Color colour, CatapultCircleGraphic smallCircleGraphic)
    {
        parentTransform = parentTransformValue;
        Transform.Rotation = MathUtil.ZRotation(DEFAULT_Z_ROTATION);
        var filter = CachedMeshFilter;
        // Without a mesh isInitialized stays false, and UpdateVisual then does nothing.
        if (filter?.SharedMesh is null) return;
        // Copied so that bending this dot leaves the shared mesh and the other dots using it
        // alone.
        currentMesh = filter.SharedMesh.Copy();
        filter.Mesh = currentMesh;
        vertices = (Vector3[])currentMesh.Vertices.Clone();
        defaultVertices = (Vector3[])currentMesh.Vertices.Clone();
        cachedCircleGraphic = smallCircleGraphic;
        defaultRadius = currentMesh.Bounds.Size.X * 0.5f;
        // Scale divides by this radius, so an empty mesh must not leave it at zero.
        if (defaultRadius <= 0f) defaultRadius = 1f;
        // Sized before FillMeshColor, which fills this array and hands it to the mesh.
        colors = new Color[vertices.Length];
        FillMeshColor(colour);
        lastEvulsionVertices = new Vector3[vertices.Length];
        initialPositions = new Dictionary<int, Vector3>();
        for (int i = 0; i < lPoints.Length; i++)
        {
            initialPositions[lPoints[i]] = vertices[lPoints[i]];
            if (i < rPoints.Length) initialPositions[rPoints[i]] = vertices[rPoints[i]];
        }
        isInitialized = true;
        dotState = DotState.None;
        // Its world copy for drawing is made with the catapult, not at the first aim in play.
        GameObject.GetComponent<MeshRenderer>()?.PrepareVertices();
    }

    /// <summary>1 gives the dot the small circle's current radius.</summary>
    public float Scale
    {
        // With a circle radius of 6, a default radius of 3 and a value of 0.5 the scale is 1.
        // Without a circle the radii cancel out and the scale is the value itself.
        set => currentScale = (cachedCircleGraphic?.CurrentRadius ?? defaultRadius) * value / defaultRadius;
    }

    public void FillMeshColor(Color colour)
    {
        if (currentMesh is null) return;
        Array.Fill(colors, colour);
        currentMesh.Colors = colors;
        currentMesh.MarkChanged();
    }

    public void UpdateVisual()
    {
        if (!isInitialized || currentMesh is null || parentTransform is null) return;
        // Restarted from the default outline at every update, so bends don't pile up from one
        // frame to the next.
        for (int i = 0; i < vertices.Length; i++) vertices[i] = defaultVertices[i] * currentScale;
        float dist = Vector3.Distance(parentTransform.Position, Transform.Position);
        leftSideInitialPoint = vertices[lPoints[0]];
        rightSideInitialPoint = vertices[rPoints[0]];
        // With the default distances the dot is round below 10 and above 130, tears from 10 up to
        // 70 and relaxes from 70 to 130.
        if (dist < maxNormalDistance || dist > maxPullingDistance)
        {
            // The scaled round outline is already in place.
            dotState = DotState.Normal;
        }
        else if (dist < maxEvulsionDistance)
        {
            ChangeEvulsion(dist);
            dotState = DotState.Evulsion;
        }
        else if (dist >= maxEvulsionDistance)
        {
            CalculateMaxEvulsion();
            ChangePulling(dist);
            dotState = DotState.Pulling;
        }
        else dotState = DotState.None;
        currentMesh.Vertices = vertices;
        currentMesh.MarkChanged();
    }

    private float Bend(float dist)
    {
        float span = maxEvulsionDistance - maxNormalDistance;
        // At the default distances 10 gives minCurveRadius, 40 the halfway value and 70
        // maxCurveRadius. An empty span counts as fully bent instead of dividing by zero.
        float s = span > 0f ? Math.Clamp((dist - maxNormalDistance) / span, 0f, 1f) : 1f;
        return minCurveRadius + (maxCurveRadius - minCurveRadius) * s;
    }

    private void ChangeEvulsion(float dist) => Tear(vertices, Bend(dist), true);

    // The outline pulled back toward the line's origin; the dot's local y points away from it.
    private void Tear(Vector3[] target, float bend, bool withOffset)
    {
        int len = lPoints.Length;
        // The dot's turn of 270 degrees lays its local y along the line, so a negative step leads
        // back to the origin. At a local x of 60 with 6 points a step is -10, and the pair at k =
        // 5 moves back by 50.
        float step = -(Transform.LocalPosition.X / rPoints.Length);
        // Starts at 1 because the first pair stays on the scaled outline and anchors the stretched
        // sides.
        for (int k = 1; k < len; k++)
        {
            // Sampled at (k + 1) / len, so the last pair reads the curve at 1; with 5 points the
            // samples are 0.4, 0.6, 0.8 and 1.
            float c = visualCurve?.Evaluate((k + 1f) / len) ?? 0f;
            int li = lPoints[k], ri = rPoints[k];
            target[li] = new Vector3(leftSideInitialPoint.X + bend * c, leftSideInitialPoint.Y + step * k, target[li].Z);
            target[ri] = new Vector3(rightSideInitialPoint.X - bend * c, rightSideInitialPoint.Y + step * k, target[ri].Z);
        }
        var mid = (target[lPoints[len - 1]] + target[rPoints[len - 1]]) * 0.5f;
        target[specialPoint] = withOffset ? mid + new Vector3(0f, radiusOffset, 0f) : mid;
    }

    private void CalculateMaxEvulsion()
    {
        // The full copy also carries over the vertices Tear doesn't move. The torn shape is
        // rebuilt at each pulling update because it depends on the current scale and position.
        Array.Copy(vertices, lastEvulsionVertices, vertices.Length);
        lastEvulsionVertices[lPoints[0]] = vertices[lPoints[0]];
        lastEvulsionVertices[rPoints[0]] = vertices[rPoints[0]];
        Tear(lastEvulsionVertices, maxCurveRadius, true);
        initialPositions.Clear();
        for (int i = 0; i < lPoints.Length; i++)
        {
            initialPositions[lPoints[i]] = defaultVertices[lPoints[i]] * currentScale;
            if (i < rPoints.Length) initialPositions[rPoints[i]] = defaultVertices[rPoints[i]] * currentScale;
        }
    }

    private void ChangePulling(float dist)
    {
        float span = maxPullingDistance - maxEvulsionDistance;
        // Runs from 0 at maxEvulsionDistance to 1 at maxPullingDistance, so 100 gives 0.5 by
        // default; without a curve it is used as the factor directly.
        float x = span > 0f ? (dist - maxEvulsionDistance) / span : 1f;
        float g = pullingFactorCurve?.Evaluate(x) ?? x;
        for (int k = 1; k < lPoints.Length; k++)
        {
            Relax(lPoints[k], g);
            Relax(rPoints[k], g);
        }
        // Set after the loop, since it is the middle of the last pair once relaxed.
        vertices[specialPoint] = (vertices[lPoints[^1]] + vertices[rPoints[^1]]) * 0.5f;
    }

    private void Relax(int j, float g)
    {
        var torn = lastEvulsionVertices[j];
        // A factor of 0 keeps the torn position and 1 gives the round one: from -50 toward -2 a
        // factor of 0.25 gives -38.
        vertices[j] = torn - (torn - initialPositions[j]) * g;
    }
}
