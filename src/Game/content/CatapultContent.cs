/*
 * Builds two catapult templates in code, one that takes input and one that is only drawn, and
 * Register hands the registry a factory for each path. Build puts the behaviours on the root, then
 * creates the child objects and wires both into the behaviours' fields. Circle, Band and Dot
 * generate their meshes vertex by vertex, and Trajectory sets up the aim line that uses the dot.
 * The index arrays given to the band and dot components refer to positions in those meshes, so
 * layout and indices must change together.
 */
using System.Numerics;
using Prismfall.Controls;
using Prismfall.Fx;
using Color = Prismfall.Engine.Mathematics.Color;

namespace Prismfall.Content;

/// <summary>
/// The catapult's object template: the drag point with the small circle and the band, the big circle and the aim line
/// at the base, and the input area around it. Sizes are world units (one unit is one pixel of the portrait target).
/// </summary>
public static class CatapultContent
{
    public const string CatapultPath = "Prefabs/Controls/Catapult";
    /// <summary>The aim tutorial's display catapult: the same drawing, no input area, never loaded.</summary>
    public const string TutorialCatapultPath = "Prefabs/Controls/TutorialCatapult";
    public const int InputLayer = GameLayers.CatapultInput;

    public const float BigCircleRadius = 62f;
    public const float SmallCircleRadius = 46f;
    /// <summary>
    /// More than three times the drawn big circle's radius of 62, so a drag may begin well outside
    /// the picture.
    /// </summary>
    public const float InputRadius = 200f;
    /// <summary>
    /// Must be at least 2, because Band divides by the row count minus one.
    /// </summary>
    public const int BandRows = 10;
    /// <summary>
    /// Counts one side only: the dot mesh has 2 + 2 * 8 = 18 vertices, the extra two being centre
    /// and tail. At least one is needed, since Dot reads the first right point.
    /// </summary>
    public const int DotSideVertices = 8;

    public static readonly Color DefaultColor = new(0.5f, 0.84f, 1f, 1f);
    public static readonly Color GoodColor = new(0.45f, 1f, 0.6f, 1f);
    public static readonly Color BadColor = new(1f, 0.42f, 0.45f, 1f);

    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        // Set before the registrations, so a repeated call returns early and registers neither
        // path twice.
        registered = true;
        TemplateRegistry.Register(CatapultPath, () => Build(true));
        TemplateRegistry.Register(TutorialCatapultPath, () => Build(false));
    }

    /// <summary>
    /// Both variants share this one path so that their drawing stays identical; withInput adds only
    /// the layer, the touch area and the gesture components.
    /// </summary>
    private static GameObject Build(bool withInput)
    {
        var root = GameObject.CreateTemplate(withInput ? "Catapult" : "TutorialCatapult");
        // The drawn-only variant keeps the layer a new template starts with, as it has no collider
        // to be found on the input layer.
        if (withInput) root.Layer = InputLayer;
        var catapult = root.AddComponent<Catapult>();
        catapult.maxForce = 2600f;
        catapult.attachedBombDelay = 0.35f;
        catapult.delayBetweenBombsAttach = 0.45f;
        catapult.catapultAim = root.AddComponent<CatapultAim>();
        var drag = root.AddComponent<CatapultDragController>();
        drag.minForceMultiplier = 0.35f;
        catapult.dragController = drag;
        var spring = root.AddComponent<CatapultSpringController>();
        catapult.springController = spring;
        var graphics = root.AddComponent<CatapultGraphicController>();
        catapult.graphicController = graphics;
        // Each state of the graphics is matched to its colour by ColorType, so a new state needs
        // an entry here as well.
        graphics.colorByTypeSettings.Add(new ColorCatapultInfo(ColorType.Default, DefaultColor));
        graphics.colorByTypeSettings.Add(new ColorCatapultInfo(ColorType.Good, GoodColor));
        graphics.colorByTypeSettings.Add(new ColorCatapultInfo(ColorType.Bad, BadColor));

        if (withInput)
        {
            var area = root.AddComponent<CircleCollider2D>();
            area.Radius = InputRadius;
            area.IsTrigger = true;
            var pan = root.AddComponent<PanGesture>();
            pan.MovementThreshold = 6f;
            // The touch controller is handed the same pan gesture that was added just above, which
            // sits on the object with the collider.
            root.AddComponent<IngameTouchController>().catapultTransformGesture = pan;
        }

        // A child of the root, not of DragPoint, so moving the drag point leaves the spring's
        // centre where it is.
        var springCenter = Child(root, "SpringCenter");
        spring.springCenterTransform = springCenter.Transform;

        var big = Child(root, "BigCircle");
        // The depths run from 0.5 for the small circle through 0.8 for the band and 1 here to 2
        // for the aim line. Sorting orders are set separately: dots 20, band 21, big circle 22,
        // small circle 23.
        big.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var bigCircle = Circle(big, BigCircleRadius, 22);
        bigCircle.beginDistanceScale = 1f;
        bigCircle.endDistanceScale = 0.62f;
        graphics.bigCircleGraphic = bigCircle;

        var trajectoryObject = Child(root, "AimLine");
        trajectoryObject.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        graphics.catapultTrajectory = Trajectory(trajectoryObject);

        var dragPoint = Child(root, "DragPoint");
        drag.dragTransform = dragPoint.Transform;
        // The bomb's parent is the dragged transform itself, so an attached bomb moves with the
        // small circle and the band, which are also its children.
        catapult.bombParentTransform = dragPoint.Transform;

        var small = Child(dragPoint, "SmallCircle");
        small.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var smallCircle = Circle(small, SmallCircleRadius, 23);
        smallCircle.beginDistanceScale = 1f;
        smallCircle.endDistanceScale = 0.74f;
        graphics.smallCircleGraphic = smallCircle;

        var band = Child(dragPoint, "Band");
        band.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        graphics.planeGraphic = Band(band);
        return root;
    }

    /// <summary>
    /// Makes a filled disc as a triangle fan: vertex 0 is the centre and vertices 1 to 56 run
    /// counterclockwise round the rim. The caller sets the distance scales on the returned
    /// component.
    /// </summary>
    private static CatapultCircleGraphic Circle(GameObject go, float radius, int order)
    {
        const int segments = 56;
        var vertices = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        var triangles = new int[segments * 3];
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            // Maps the rim onto the circle inscribed in the texture, whatever the radius: angle 0
            // gives (1, 0.5).
            uv[i + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            // The last segment wraps to the first rim vertex: i = 55 gives the triangle 0, 56, 1,
            // which closes the disc.
            triangles[i * 3 + 2] = i + 1 < segments ? i + 2 : 1;
        }
        go.AddComponent<MeshFilter>().SharedMesh = new Mesh("CatapultCircle") { Vertices = vertices, Uv = uv, Triangles = triangles };
        go.AddComponent<MeshRenderer>().SortingOrder = order;
        return go.AddComponent<CatapultCircleGraphic>();
    }

    /// <summary>
    /// Makes a strip of two columns with BandRows vertices each. The positions all stay at zero, so
    /// the mesh has no area as built; only the texture coordinates, triangles and column indices
    /// are filled in, and the indices tell the plane graphic which vertices belong to which side.
    /// </summary>
    private static CatapultPlaneGraphic Band(GameObject go)
    {
        int n = BandRows;
        var vertices = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var triangles = new int[(n - 1) * 6];
        var left = new int[n];
        var right = new int[n];
        for (int i = 0; i < n; i++)
        {
            // The left column comes first and the right follows: with 10 rows, row 3 is vertices 3
            // and 13.
            left[i] = i;
            right[i] = n + i;
            uv[i] = new Vector2(0f, (float)i / (n - 1));
            uv[n + i] = new Vector2(1f, (float)i / (n - 1));
        }
        // Two triangles join each row to the next, so 10 rows give 9 quads and 54 indices. Row 0
        // yields 0, 1, 11 and 0, 11, 10.
        for (int i = 0; i < n - 1; i++)
        {
            int t = i * 6;
            triangles[t] = i;
            triangles[t + 1] = i + 1;
            triangles[t + 2] = n + i + 1;
            triangles[t + 3] = i;
            triangles[t + 4] = n + i + 1;
            triangles[t + 5] = n + i;
        }
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh("CatapultBand") { Vertices = vertices, Uv = uv, Triangles = triangles };
        go.AddComponent<MeshRenderer>().SortingOrder = 21;
        var plane = go.AddComponent<CatapultPlaneGraphic>();
        plane.currentMeshFilter = filter;
        plane.leftSidePointIndexes = left;
        plane.rightSizePointIndexes = right;
        // The sides pinch in toward the middle of the band, more as it stretches.
        plane.catapultCurve = new AnimationCurve(new Keyframe(0f, 0f, 2.4f, 2.4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -2.4f, -2.4f));
        plane.catapultRadiusCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        plane.minRoundingRadius = 2f;
        plane.maxRoundingRadius = 14f;
        plane.minActiveDistance = 10f;
        return plane;
    }

    /// <summary>
    /// Puts the aim line and its three drag-driven helpers (sound, speed and taptic) on one object
    /// and links them by field.
    /// </summary>
    private static CatapultTrajectory Trajectory(GameObject go)
    {
        var trajectory = go.AddComponent<CatapultTrajectory>();
        trajectory.minDistanceForTrajectoryAppear = 22f;
        trajectory.minDotsCount = 3;
        trajectory.maxDotsCount = 11;
        trajectory.distanceBetweenDotsIncrement = 62f;
        trajectory.beginTrajectoryOffset = 24f;
        trajectory.animationDuration = 0.55f;
        // Opacity reaches zero at the curve's end, while the scale curve below stops at 0.18, so
        // it is the fade that hides a dot, not shrinking.
        trajectory.opacityCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.55f, 0.85f), new Keyframe(1f, 0f));
        trajectory.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.44f), new Keyframe(0.6f, 0.34f), new Keyframe(1f, 0.18f));
        trajectory.dotPrefab = Dot();

        var sound = go.AddComponent<SoundByDragComponent>();
        sound.factorValueStartPlaySound = 0.55f;
        trajectory.soundByDragComponent = sound;
        var speed = go.AddComponent<CatapultFactorByDragComponent>();
        speed.minFactorValue = 0.8f;
        speed.maxFactorValue = 2.6f;
        speed.timeScaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        trajectory.speedByDragComponent = speed;
        var taptic = go.AddComponent<TapticByDragComponent>();
        // Listed in rising order of factor. Both platform fields below receive this same array, so
        // changing an element through one changes the other; separate tuning needs two arrays.
        var thresholds = new[]
        {
            new TapticByDragComponent.TapticTypeByFactor(25, VibrationType.Selection),
            new TapticByDragComponent.TapticTypeByFactor(50, VibrationType.ImpactLight),
            new TapticByDragComponent.TapticTypeByFactor(75, VibrationType.ImpactLight),
            new TapticByDragComponent.TapticTypeByFactor(95, VibrationType.ImpactMedium),
        };
        taptic.tapticTypeByDragFactorAndroid = thresholds;
        taptic.tapticTypeByDragFactorIOS = thresholds;
        trajectory.tapticByDragComponent = taptic;
        return trajectory;
    }

    // A round dot of radius 1: a centre, a left and a right outline from the front point back, and the tail vertex.
    private static AnimatedDot Dot()
    {
        // A template of its own, left without a parent here, because the trajectory holds it as a
        // prefab and not as part of the catapult.
        var go = GameObject.CreateTemplate("AimDot");
        int m = DotSideVertices;
        int count = 2 + 2 * m;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        var lPoints = new int[m];
        var rPoints = new int[m];
        // With 8 vertices a side the step is 22.5 degrees. Starting half a step either side of 90,
        // the left side runs from 101.25 to 258.75 and the right from 78.75 down to -78.75, which
        // leaves 270 free for the tail.
        float step = 180f / m;
        vertices[0] = Vector3.Zero;
        for (int k = 0; k < m; k++)
        {
            lPoints[k] = 1 + k;
            rPoints[k] = 1 + m + k;
            vertices[lPoints[k]] = Polar(90f + step * 0.5f + step * k);
            vertices[rPoints[k]] = Polar(90f - step * 0.5f - step * k);
        }
        // The last index, 17 with 8 vertices a side, following the centre (0), the left side (1 to
        // 8) and the right side (9 to 16).
        int special = count - 1;
        vertices[special] = Polar(270f);
        // Works without dividing by a radius only because the outline has radius 1, which keeps
        // the coordinates within 0 to 1.
        for (int i = 0; i < count; i++) uv[i] = new Vector2(0.5f + vertices[i].X * 0.5f, 0.5f + vertices[i].Y * 0.5f);

        // The outline in order around the dot: right front, left side back, the tail, right side forward.
        var ring = new List<int> { rPoints[0] };
        ring.AddRange(lPoints);
        ring.Add(special);
        // Stops at 1 because the first right point already opens the ring. The order is 9, 1 to 8,
        // 17, then 16 down to 10: 17 points, counterclockwise like the circle's rim.
        for (int k = m - 1; k >= 1; k--) ring.Add(rPoints[k]);
        var triangles = new int[ring.Count * 3];
        for (int i = 0; i < ring.Count; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = ring[i];
            // The remainder joins the last ring point back to the first, so the fan closes without
            // a gap.
            triangles[i * 3 + 2] = ring[(i + 1) % ring.Count];
        }
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh("AimDot") { Vertices = vertices, Uv = uv, Triangles = triangles };
        go.AddComponent<MeshRenderer>().SortingOrder = 20;
        var dot = go.AddComponent<AnimatedDot>();
        dot.currentMeshFilter = filter;
        // These arrays and specialPoint must name the vertices exactly as laid out above, or the
        // component would address the wrong parts of the outline.
        dot.lPoints = lPoints;
        dot.rPoints = rPoints;
        dot.specialPoint = special;
        dot.maxNormalDistance = 8f;
        dot.maxEvulsionDistance = 74f;
        dot.maxPullingDistance = 150f;
        // The tail swells just behind the dot and narrows to a point toward the catapult.
        dot.visualCurve = new AnimationCurve(new Keyframe(0f, 0.8f), new Keyframe(0.25f, 0.85f), new Keyframe(0.5f, 0.68f), new Keyframe(0.8f, 0.32f), new Keyframe(1f, 0.04f));
        dot.minCurveRadius = -14f;
        dot.maxCurveRadius = -18f;
        dot.pullingFactorCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        dot.radiusOffset = 0f;
        return dot;
    }

    /// <summary>
    /// A point on the unit circle, counterclockwise from the positive X axis: 90 gives (0, 1), the
    /// dot's front, and 270 gives (0, -1), its tail.
    /// </summary>
    private static Vector3 Polar(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        // Passing false keeps the child's local values instead of its world placement, so it
        // starts at the parent's origin and later LocalPosition offsets count from there.
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
