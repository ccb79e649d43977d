using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// The code-built templates of the level field's elements under "Prefabs/Field/": the wall and the side border. The
/// content factory takes them as its obstacle and border templates.
/// </summary>
public static class ObstacleContent
{
    public const string WallPath = "Prefabs/Field/Obstacles/Wall";
    public const string StickyPath = "Prefabs/Field/Obstacles/Sticky";
    public const string DestructiblePath = "Prefabs/Field/Obstacles/DestructibleSticky";
    public const string LevelBorderPath = "Prefabs/Field/LevelBorder";

    /// <summary>Sorting orders of the field's elements: above the picture (0), below the bombs (50).</summary>
    public const int ObstacleSortingOrder = 30;

    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        TemplateRegistry.Register(WallPath, BuildWall);
        TemplateRegistry.Register(StickyPath, BuildSticky);
        TemplateRegistry.Register(DestructiblePath, BuildDestructible);
        TemplateRegistry.Register(LevelBorderPath, BuildLevelBorder);
    }

    /// <summary>The obstacle templates in the order the factory searches them (the first of a kind wins).</summary>
    public static List<BoxObstacle> Obstacles()
    {
        Register();
        var list = new List<BoxObstacle>();
        foreach (var path in new[] { WallPath, StickyPath, DestructiblePath })
            if (Resources.Load<GameObject>(path)?.GetComponent<BoxObstacle>() is { } obstacle) list.Add(obstacle);
        return list;
    }

    public static LevelBorder? LevelBorderTemplate
    {
        get
        {
            Register();
            return Resources.Load<GameObject>(LevelBorderPath)?.GetComponent<LevelBorder>();
        }
    }

    // ---- obstacles ----

    private static GameObject BuildWall()
    {
        var (root, wall) = Box<BoxObstacle>("Wall", ObstacleType.Wall);
        var visual = wall.visualRoot!.GameObject;
        var body = Sliced(Child(visual, "Slab"), ObstacleArt.WallSlab, Color.White, ObstacleSortingOrder);
        wall.spriteRenderers = [body];
        return root;
    }

    /// <summary>Standard thickness of a sticky wall (the slime's core is drawn this thick).</summary>
    public const float StickyThickness = 34f;

    // A slime strip: a wide soft glow under a bubbling core, both on the same spline layout. The solid box is a thin core
    // set back inside the slime, so a bomb sinks into the strip before it stops.
    private static GameObject BuildSticky()
    {
        var (root, wall) = Box<AnimatedBoxObstacle>("Sticky", ObstacleType.Sticky);
        wall.colliderHegihtMultiplier = 0.5f;
        wall.obstacleTrigger!.Transform.LocalScale = new Vector3(1.06f, 2.6f, 1f);
        var visual = wall.visualRoot!.GameObject;
        var glow = Shape(Child(visual, "Glow"), ObstacleArt.StripGlow, new Color(0.45f, 1f, 0.35f, 0.5f), StickyThickness * 2f, 0f, ObstacleSortingOrder);
        var core = Shape(Child(visual, "Core"), ObstacleArt.StickyCore, Color.White, StickyThickness, 64f, ObstacleSortingOrder + 1);
        wall.spriteShapeController = [glow, core];
        wall.distanceBetweenPoints = 40f;
        wall.commonBezieMagnitude = 13f;
        wall.collisionEffect = "FxBabbleGreenSplash";
        wall.borderTangentMultiplier = 2f;
        wall.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.22f, 1f), new Keyframe(0.55f, -0.22f), new Keyframe(0.8f, 0.06f), new Keyframe(1f, 0f));
        wall.duration = 0.7f;
        wall.animateTangentMagnitude = 12f;
        wall.animateMagnitude = 16f;
        wall.nextPointAnimateMagnitude = 7f;
        wall.idleCurveEvenPoints = new AnimationCurve(new Keyframe(0f, 0.86f), new Keyframe(1f, 1.18f));
        wall.idleCurveOddPoints = new AnimationCurve(new Keyframe(0f, 1.18f), new Keyframe(0.5f, 0.86f), new Keyframe(1f, 1.18f));
        wall.oddPointsCurveOffset = 0.25f;
        wall.idleAnimationDuration = 1.4f;
        return root;
    }

    /// <summary>Standard thickness of a destructible wall.</summary>
    public const float DestructibleThickness = 36f;

    // Amber blocks on one spline over a faint slab; the cells carry the tag and a solid core each, so a knocked-out
    // block is a hole. The slab is the measure of the spline's heights (the spline is drawn half the slab's height per unit).
    private static GameObject BuildDestructible()
    {
        var (root, wall) = Box<DestructibleStickyWall>("DestructibleSticky", ObstacleType.DestructibleSticky, withBox: false);
        var visual = wall.visualRoot!.GameObject;
        var slab = Sliced(Child(visual, "Shadow"), ObstacleArt.WallSlab, new Color(0.25f, 0.12f, 0.08f, 0.55f), ObstacleSortingOrder - 1);
        wall.spriteRenderers = [slab];
        wall.spriteShapeController = Shape(Child(visual, "Blocks"), ObstacleArt.CrackedWall, Color.White, DestructibleThickness * 0.5f, 72f, ObstacleSortingOrder);

        var cells = Child(visual, "Cells");
        cells.Layer = GameLayers.FieldTriggers;
        var tag = cells.AddComponent<CollidableObject>();
        tag.type = CollidableObjectType.Obstacle;
        tag.collidableObject = wall;
        wall.physicsRoot = cells;
        wall.collidersSize = new Vector2(24f, DestructibleThickness * 1.5f);
        wall.solidCellHeightMultiplier = 0.45f;
        wall.edgeMaskPrefab = Mask("EdgeMask", true);
        wall.innerMaskPrefab = Mask("InnerMask", false);
        wall.radiusMultiplierByBombType = [new() { type = Prismfall.Bombs.BombType.Violet, multiplier = 0.6f }];

        wall.distanceBetweenPoints = 36f;
        wall.commonBezieMagnitude = 12f;
        wall.curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 7f), new Keyframe(0.2f, 1f), new Keyframe(0.5f, -0.25f), new Keyframe(0.78f, 0.08f), new Keyframe(1f, 0f));
        wall.duration = 0.55f;
        wall.animateMagnitude = 12f;
        wall.nextPointAnimateMagnitude = 5f;
        wall.idleCurveEvenPoints = new AnimationCurve(new Keyframe(0f, 0.94f), new Keyframe(1f, 1.06f));
        wall.idleCurveOddPoints = new AnimationCurve(new Keyframe(0f, 1.06f), new Keyframe(1f, 0.94f));
        wall.idleAnimationDuration = 1.8f;
        return root;
    }

    // What a knocked-out block leaves: a crumbled hole over the blocks, a little larger than the cell.
    private static GameObject Mask(string name, bool atEnd)
    {
        var root = GameObject.CreateTemplate(name);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = ObstacleArt.Crumble(atEnd);
        renderer.SortingOrder = ObstacleSortingOrder + 2;
        root.Transform.LocalScale = new Vector3(34f, DestructibleThickness * 1.25f, 1f);
        return root;
    }

    internal static SpriteShape Shape(GameObject go, Texture texture, Color color, float edgeHeight, float tileLength, int order)
    {
        var shape = go.AddComponent<SpriteShape>();
        shape.EdgeTexture = texture;
        shape.EdgeColor = color;
        shape.EdgeHeight = edgeHeight;
        shape.EdgeTileLength = tileLength;
        shape.SplineDetail = 8;
        shape.SortingOrder = order;
        return shape;
    }

    /// <summary>
    /// The parts every box obstacle shares: a kinematic body (the engine turns a move of its transform into velocity,
    /// so a moving wall pushes what it hits), the solid box, the tagged trigger on the field-trigger layer, the visual
    /// root, the effect root and the move's end marker.
    /// </summary>
    internal static (GameObject Root, T Obstacle) Box<T>(string name, ObstacleType type, bool withBox = true) where T : BoxObstacle, new()
    {
        var root = GameObject.CreateTemplate(name);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.Interpolation = RigidbodyInterpolation2D.None;
        var obstacle = root.AddComponent<T>();
        obstacle.obstacleType = type;
        obstacle.visualRoot = Child(root, "Visual").Transform;
        obstacle.effectRoot = Child(root, "Effects").Transform;
        obstacle.stopTransform = Child(root, "Stop").Transform;
        obstacle.moveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        obstacle.hasCollider = withBox;
        obstacle.hasTrigger = withBox;
        if (!withBox) return (root, obstacle);
        obstacle.obstacleCollider = root.AddComponent<BoxCollider2D>();

        // The trigger reaches past the solid box: a bomb that bounces off the face never overlaps the box itself, yet
        // its path through this margin tells it what it touched in the same step.
        var trigger = Child(root, "Trigger");
        trigger.Layer = GameLayers.FieldTriggers;
        trigger.Transform.LocalScale = new Vector3(1.06f, 1.6f, 1f);
        var triggerCollider = trigger.AddComponent<BoxCollider2D>();
        triggerCollider.IsTrigger = true;
        obstacle.obstacleTrigger = triggerCollider;
        var tag = trigger.AddComponent<CollidableObject>();
        tag.type = CollidableObjectType.Obstacle;
        tag.collidableObject = obstacle;
        return (root, obstacle);
    }

    // ---- border ----

    private static GameObject BuildLevelBorder()
    {
        var root = GameObject.CreateTemplate("LevelBorder");
        var border = root.AddComponent<LevelBorder>();
        border.height = Screen.ReferenceHeight;
        border.graphicOffset = 0f;
        var glow = Child(root, "Glow");
        var renderer = glow.AddComponent<SpriteRenderer>();
        renderer.Sprite = ObstacleArt.BorderGlow;
        renderer.Color = new Color(0.55f, 0.6f, 1f, 0.55f);
        renderer.SortingOrder = ObstacleSortingOrder - 5;
        var native = renderer.Sprite.Size;
        glow.Transform.LocalScale = new Vector3(28f / native.X, Screen.ReferenceHeight / native.Y, 1f);
        return root;
    }

    // ---- helpers ----

    internal static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Layer = parent.Layer == GameLayers.FieldTriggers ? GameLayers.Default : parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    internal static SpriteRenderer Sliced(GameObject go, Sprite sprite, Color color, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.DrawMode = SpriteDrawMode.Sliced;
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }
}
