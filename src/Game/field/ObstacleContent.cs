using System.Numerics;
using Prismfall.Fx;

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
    public const string PortalPairPath = "Prefabs/Field/PortalPair";
    public const string AbilityAreaPath = "Prefabs/Field/Areas/AbilityArea";
    public const string BombsCountAreaPath = "Prefabs/Field/Areas/BombsCountArea";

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
        TemplateRegistry.Register(PortalPairPath, BuildPortalPair);
        TemplateRegistry.Register(AbilityAreaPath, () => BuildArea("AbilityArea", AreaType.AbilityArea, new Color(1f, 0.78f, 0.3f)));
        TemplateRegistry.Register(BombsCountAreaPath, () => BuildArea("BombsCountArea", AreaType.BombsCount, new Color(0.45f, 0.7f, 1f)));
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

    public static PortalRoot? PortalPairTemplate
    {
        get
        {
            Register();
            return Resources.Load<GameObject>(PortalPairPath)?.GetComponent<PortalRoot>();
        }
    }

    /// <summary>The area templates, one per kind.</summary>
    public static List<Area> Areas()
    {
        Register();
        var list = new List<Area>();
        foreach (var path in new[] { AbilityAreaPath, BombsCountAreaPath })
            if (Resources.Load<GameObject>(path)?.GetComponent<Area>() is { } area) list.Add(area);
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

    /// <summary>Standard thickness of a plain wall.</summary>
    public const float WallThickness = 40f;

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
        var glow = Shape(Child(visual, "Glow"), ObstacleArt.StripGlow, new Color(0.5f, 1f, 0.4f, 0.8f), StickyThickness * 2.4f, 0f, ObstacleSortingOrder);
        var core = Shape(Child(visual, "Core"), ObstacleArt.StickyCore, Color.White, StickyThickness, 64f, ObstacleSortingOrder + 1);
        wall.spriteShapeController = [glow, core];
        wall.distanceBetweenPoints = 40f;
        wall.commonBezieMagnitude = 13f;
        wall.collisionEffect = ParticleSystemKeys.FX_STICKY_OBSTACLE_BOMB_COLLISION;
        wall.idleEffectInfo = new IdleEffectInfo
        {
            shouldShowIdleEffect = true,
            idleEffectName = ParticleSystemKeys.FX_OBSTACLE_SLIME,
            // Its own parent: the wall's width scales it, not the collision splashes beside it.
            parentTransform = Child(wall.effectRoot!.GameObject, "Idle").Transform,
        };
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
        wall.radiusMultiplierByBombType = [new() { type = BombType.Violet, multiplier = 0.6f }];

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

    // ---- portals ----

    /// <summary>A portal's opening, world units: how high, and how far in front of it the entry reaches.</summary>
    public const float PortalHeight = 130f;

    private static GameObject BuildPortalPair()
    {
        var root = GameObject.CreateTemplate("PortalPair");
        var pair = root.AddComponent<PortalRoot>();
        // The entry is seen as the bomb crosses the opening's front, anything up to one step deep; its depth is carried
        // over to the exit, so the exit offset is more than the deepest entry and the bomb comes out in front.
        pair.exitOffset = 100f;
        pair.teleportSound = AudioKeys.InGame.PORTAL_USE;
        pair.idleSound = AudioKeys.InGame.PORTAL_IDLE_LOOP;
        pair.portalsVisualSettings =
        [
            new() { pairOrder = 0, effectName = ParticleSystemKeys.FX_TELEPORT_OUT_BLUE, color = new Color(0.38f, 0.74f, 1f) },
            new() { pairOrder = 1, effectName = ParticleSystemKeys.FX_TELEPORT_OUT_RED, color = new Color(1f, 0.52f, 0.3f) },
            new() { pairOrder = 2, effectName = ParticleSystemKeys.FX_TELEPORT_OUT_GREEN, color = new Color(0.45f, 1f, 0.55f) },
        ];
        pair.firstPortal = BuildPortal(root, "FirstPortal");
        pair.secondPortal = BuildPortal(root, "SecondPortal");
        return root;
    }

    // Front is local +x: the opening's trigger reaches out in front, a solid back plate stands behind it.
    private static Portal BuildPortal(GameObject pairRoot, string name)
    {
        var go = Child(pairRoot, name);
        var portal = go.AddComponent<Portal>();
        var opening = go.AddComponent<BoxCollider2D>();
        opening.IsTrigger = true;
        // Reaches out in front far enough that a bomb is taken before a step can carry it onto the back plate.
        opening.Size = new Vector2(56f, PortalHeight * 0.78f);
        opening.Offset = new Vector2(16f, 0f);
        portal.teleportColliders = [opening];

        var back = Child(go, "Back");
        back.Transform.LocalPosition = new Vector3(-16f, 0f, 0f);
        var plate = back.AddComponent<BoxCollider2D>();
        plate.Size = new Vector2(10f, PortalHeight + 6f);
        portal.wallColliders = [plate];

        var visual = Child(go, "Visual");
        portal.visualRoot = visual.Transform;
        var plateArt = Sliced(Child(visual, "BackPlate"), ObstacleArt.WallSlab, new Color(0.42f, 0.42f, 0.5f), ObstacleSortingOrder);
        plateArt.Transform.LocalPosition = new Vector3(-16f, 0f, 0f);
        plateArt.Size = new Vector2(16f, PortalHeight + 10f);
        Sprite(Child(visual, "Swirl"), ObstacleArt.PortalSwirl, new Color(1f, 1f, 1f, 0.9f), new Vector2(44f, PortalHeight * 0.92f), ObstacleSortingOrder + 1);
        portal.borderSpriteRenderer = Sprite(Child(visual, "Rim"), ObstacleArt.PortalRim, Color.White, new Vector2(52f, PortalHeight), ObstacleSortingOrder + 2);
        portal.effectRoot = Child(go, "Effects").Transform;
        portal.idleEffectRoot = Child(go, "IdleEffect").Transform;
        return portal;
    }

    internal static SpriteRenderer Sprite(GameObject go, Sprite sprite, Color color, Vector2 size, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        var native = sprite.Size;
        go.Transform.LocalScale = new Vector3(size.X / native.X, size.Y / native.Y, 1f);
        return renderer;
    }

    // ---- areas ----

    // A ring of light over a faint disc, and rings that swell out of it and fade: an area that breathes.
    private static GameObject BuildArea(string name, AreaType type, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = GameLayers.FieldTriggers;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        var area = root.AddComponent<Area>();
        area.areaType = type;
        area.actualCollider = trigger;
        var tag = root.AddComponent<CollidableObject>();
        tag.type = CollidableObjectType.MultiplyArea;
        tag.collidableObject = area;

        var circle = Child(root, "Circle");
        area.circleVisual = circle;
        Sprite(Child(circle, "Ring"), ObstacleArt.AreaRing, color.WithAlpha(0.85f), Vector2.One, AreaSortingOrder);
        var pulse = Child(circle, "Pulse");
        var system = pulse.AddComponent<ParticleSystem>();
        system.Main.Loop = true;
        system.Main.Duration = 1f;
        system.Main.StartLifetime = 1.6f;
        system.Main.StartSpeed = 0f;
        system.Main.StartSize = 1f;
        system.Main.StartColor = color;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        system.Main.ScalingMode = ParticleSystemScalingMode.Hierarchy;
        system.Main.MaxParticles = 4;
        system.Emission.RateOverTime = 1.25f;
        system.Shape.Enabled = false;
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.55f, 1f, 1.12f));
        system.ColorOverLifetime.Enabled = true;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.9f, 0.25f), new GradientAlphaKey(0f, 1f)]);
        system.ColorOverLifetime.Color = new MinMaxGradient(fade);
        var renderer = system.Renderer;
        renderer.SharedMaterial = new Material(Shader.Unlit) { Name = "AreaPulse", MainTexture = ObstacleArt.PulseRing, Blend = BlendMode.Additive };
        renderer.SortingOrder = AreaSortingOrder + 1;
        return root;
    }

    /// <summary>Areas lie under the obstacles.</summary>
    public const int AreaSortingOrder = ObstacleSortingOrder - 10;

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
