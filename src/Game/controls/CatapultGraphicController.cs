using System.Numerics;

namespace Prismfall.Controls;

public enum ColorType
{
    Default = 0,
    Good = 1,
    Bad = 2,
}

[Serializable]
public sealed class ColorCatapultInfo
{
    public ColorType colorType;
    public Color color = Color.White;

    public ColorCatapultInfo() { }

    public ColorCatapultInfo(ColorType colorType, Color color)
    {
        this.colorType = colorType;
        this.color = color;
    }
}

/// <summary>
/// Draws the catapult from generated meshes: two circles that shrink with the pull, the band that joins them and the
/// dotted aim line; drives the return of the drag point after a release, and colours all of it from a small palette.
/// </summary>
public class CatapultGraphicController : Behaviour
{
    /// <summary>Raised at every return step with the return progress (0 pulled, 1 at rest).</summary>
    public event Action<float>? OnShouldChangeDragPosition;

    public bool shouldShowDots = true;
    public CatapultCircleGraphic? smallCircleGraphic;
    public CatapultCircleGraphic? bigCircleGraphic;
    public CatapultPlaneGraphic? planeGraphic;
    public CatapultTrajectory? catapultTrajectory;
    public List<ColorCatapultInfo> colorByTypeSettings = new();
    private ColorCatapultInfo currentColorByTypeContainer = new();
    private Catapult? catapult;

    public ColorType CurrentColorType => currentColorByTypeContainer.colorType;
    public Color DefaultColor => ColorByType(ColorType.Default);
    public float MaxRadius => bigCircleGraphic?.CurrentRadius ?? 0f;

    public void Initialize(Catapult owner)
    {
        catapult = owner;
        currentColorByTypeContainer = new ColorCatapultInfo(ColorType.Default, ColorByType(ColorType.Default));
        float maxOffset = owner.dragController?.MaxDragWorldOffset ?? 0f;
        var colour = currentColorByTypeContainer.color;
        smallCircleGraphic?.Initialize(maxOffset, colour);
        bigCircleGraphic?.Initialize(maxOffset, colour);
        planeGraphic?.Initialize(maxOffset, colour);
        if (shouldShowDots && smallCircleGraphic is not null) catapultTrajectory?.Initialize(maxOffset, colour, smallCircleGraphic, owner);
    }

    /// <summary>Draws at the aim record's visual offset and angle.</summary>
    public void UpdateCatapultGraphic()
    {
        var aim = catapult?.catapultAim;
        if (aim is null) return;
        Draw(aim.LastAimingVisualOffset, aim.LastAimingVisualAngle);
    }

    /// <summary>Draws along the return (factor 0 pulled, 1 at rest) and moves the drag point with it.</summary>
    public void UpdateCatapultGraphic(float factor)
    {
        var aim = catapult?.catapultAim;
        if (aim is null) return;
        float f = Math.Clamp(factor, 0f, 1f);
        float distance = aim.LastAimingVisualOffset + (0f - aim.LastAimingVisualOffset) * f;
        Draw(distance, aim.LastAimingVisualAngle);
        OnShouldChangeDragPosition?.Invoke(factor);
    }

    private void Draw(float offset, float angle)
    {
        smallCircleGraphic?.ResizeGraphic(offset);
        bigCircleGraphic?.ResizeGraphic(offset);
        if (planeGraphic is not null && smallCircleGraphic is not null && bigCircleGraphic is not null)
            planeGraphic.Resize(smallCircleGraphic, bigCircleGraphic, offset);
        if (shouldShowDots) catapultTrajectory?.Resize(offset, angle);
    }

    public Color ColorByType(ColorType type)
    {
        for (int i = 0; i < colorByTypeSettings.Count; i++)
            if (colorByTypeSettings[i].colorType == type) return colorByTypeSettings[i].color;
        return Color.White;
    }

    public void SetColor(ColorType type)
    {
        if (type == currentColorByTypeContainer.colorType) return;
        currentColorByTypeContainer = new ColorCatapultInfo(type, ColorByType(type));
        ApplyColor(currentColorByTypeContainer.color);
    }

    public void SetOpacity(float opacity) => ApplyColor(currentColorByTypeContainer.color.WithAlpha(opacity));

    private void ApplyColor(Color colour)
    {
        smallCircleGraphic?.ChangeColor(colour);
        bigCircleGraphic?.ChangeColor(colour);
        planeGraphic?.ChangeColor(colour);
        catapultTrajectory?.SetColor(colour);
    }
}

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
        float f = maxDistance > 0f ? d / maxDistance : 0f;
        float scale = beginDistanceScale + (endDistanceScale - beginDistanceScale) * f;
        lastScaleFactor = f;
        if (scale == lastScaleValue && bufferVertices.Length > 0 && coloredMesh.Vertices == bufferVertices) return;
        lastScaleValue = scale;
        for (int i = 0; i < defaultVertices.Length; i++) bufferVertices[i] = defaultVertices[i] * scale;
        coloredMesh.Vertices = bufferVertices;
        coloredMesh.MarkChanged();
    }

    public void ChangeColor(Color colour)
    {
        if (coloredMesh is null) return;
        Array.Fill(defaultColors, colour);
        coloredMesh.Colors = defaultColors;
        coloredMesh.MarkChanged();
    }
}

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
        if (currentMesh is null || n < 2 || rightSizePointIndexes.Length != n) return;
        float d = Math.Clamp(dragWorldOffset, 0f, maxDragWorldOffset);
        float share = maxDragWorldOffset > 0f ? Math.Clamp(d / maxDragWorldOffset, 0f, 1f) : 0f;
        float bulge = minRoundingRadius + (maxRoundingRadius - minRoundingRadius) * (catapultRadiusCurve?.Evaluate(share) ?? share);
        float s = Transform.LossyScale.X;
        if (MathF.Abs(s) < 1e-6f) s = 1e-6f;
        float widthStep = (bigCircle.CurrentRadius - smallCircle.CurrentRadius) / n / s;
        float heightStep = d / (n - 1) / s;
        var from = smallCircle.Transform.Position;
        var to = bigCircle.Transform.Position;
        float phi = MathF.Atan2(to.Y - from.Y, to.X - from.X) * Rad2Deg;
        float theta = phi + 90f;
        float r = smallCircle.CurrentRadius;
        var across = new Vector3(MathF.Cos(theta * Deg2Rad), MathF.Sin(theta * Deg2Rad), 0f) * r;
        var left = Transform.InverseTransformPoint(from - across);
        var right = Transform.InverseTransformPoint(from + across);
        Array.Clear(bufferVertices);
        for (int i = 0; i < n; i++)
        {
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
