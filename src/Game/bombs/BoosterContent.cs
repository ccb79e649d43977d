using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// The code-built bubble templates under "Prefabs/Boosters/", one per <see cref="BoosterType"/>: a trigger on the
/// boosters' layer, the bubble's art with its clips (appear, idle, burst) and holders, the picture of what it holds
/// and its count. The content factory takes them as its booster templates.
/// </summary>
public static class BoosterContent
{
    public const string PathPrefix = "Prefabs/Boosters/";

    public static readonly IReadOnlyList<BoosterType> Types =
        [BoosterType.RedBomb, BoosterType.GreenBomb, BoosterType.BlueBomb, BoosterType.VioletBomb, BoosterType.Gem, BoosterType.PremiumBomb];

    /// <summary>Radius of a bubble, units: its collider and the reach an explosion adds.</summary>
    public const float BubbleRadius = 46f;

    /// <summary>Sorting order of the bubble's art: above the chains, below the bombs.</summary>
    public const int BubbleSortingOrder = 38;

    private static readonly Color GemColor = new(0.35f, 0.95f, 1f);

    private static bool registered;

    public static string PathOf(BoosterType type) => PathPrefix + type;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        BombContent.Register();
        foreach (var type in Types)
        {
            var t = type;
            TemplateRegistry.Register(PathOf(t), () => Build(t));
        }
    }

    /// <summary>The bubble templates in the order the factory searches them.</summary>
    public static List<Booster> Boosters()
    {
        Register();
        var list = new List<Booster>();
        foreach (var type in Types)
            if (Resources.Load<GameObject>(PathOf(type))?.GetComponent<Booster>() is { } booster) list.Add(booster);
        return list;
    }

    private static GameObject Build(BoosterType type)
    {
        var bombRow = BombContent.RowOf(Booster.BombTypeByBoosterType(type));
        var tint = bombRow?.Look.Color ?? GemColor;
        var root = GameObject.CreateTemplate("Booster" + type);
        root.Layer = GameLayers.Boosters;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = BubbleRadius;
        collider.IsTrigger = true;
        var booster = root.AddComponent<Booster>();
        booster.boosterType = type;
        booster.boosterRadius = BubbleRadius;

        // The bubble: a faint membrane in the colour of what it holds, a bright rim and a gloss.
        var bubble = Child(root, "Bubble");
        float d = BubbleRadius * 2f;
        Sprite(Child(bubble, "Membrane"), "Circle", Color.Lerp(Color.White, tint, 0.45f).WithAlpha(0.22f), d, BubbleSortingOrder);
        Sprite(Child(bubble, "Rim"), "Ring", Color.Lerp(Color.White, tint, 0.3f).WithAlpha(0.75f), d, BubbleSortingOrder + 1);
        var gloss = Child(bubble, "Gloss");
        Sprite(gloss, "Glow", new Color(1f, 1f, 1f, 0.55f), d * 0.42f, BubbleSortingOrder + 5);
        gloss.Transform.LocalPosition = new Vector3(-d * 0.2f, d * 0.22f, -0.2f);
        var appearHolder = Child(bubble, "AppearHolder");
        var idleHolder = Child(bubble, "IdleHolder");

        var player = bubble.AddComponent<ClipPlayer>();
        player.clips = Clips();
        booster.bubbleSkeletonAnimation = player;
        booster.appearAnimationTransform = appearHolder.Transform;
        booster.idleAnimationTransform = idleHolder.Transform;

        // What it holds, small enough to float inside the membrane.
        var picture = Child(root, "Picture");
        float inner = d * 0.56f;
        if (bombRow is not null) BombContent.AddPicture(picture, bombRow.Look, inner, BubbleSortingOrder + 2);
        else Sprite(Child(picture, "Gem"), "Gem", GemColor, inner, BubbleSortingOrder + 2);
        booster.bombTransform = picture.Transform;

        // The count on a dark badge at the lower right.
        var count = Child(root, "Count");
        count.Transform.LocalPosition = new Vector3(BubbleRadius * 0.66f, -BubbleRadius * 0.62f, -0.3f);
        Sprite(Child(count, "Badge"), "Circle", new Color(0.08f, 0.06f, 0.16f, 0.92f), 34f, BubbleSortingOrder + 6);
        var text = Child(count, "Text");
        var label = text.AddComponent<WorldText>();
        label.FontSize = 24f;
        label.Color = Color.White;
        label.Alignment = TextAlignment.Center;
        label.SortingOrder = BubbleSortingOrder + 7;
        booster.countText = label;
        booster.countRoot = count.Transform;
        booster.countRootScaleCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.7f, 1.15f), new Keyframe(1f, 1f));
        return root;
    }

    // The bubble rises in and overshoots, then floats and breathes; a cleared one swells and fades.
    private static List<AnimationClip> Clips() =>
    [
        new AnimationClip("appear", 0.45f,
            new ClipTrack("", ClipProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.2f, 0f, 4f), new Keyframe(0.3f, 1.12f), new Keyframe(0.45f, 1f))),
            new ClipTrack("AppearHolder", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, -22f, 0f, 120f), new Keyframe(0.35f, 3f), new Keyframe(0.45f, 0f))),
            new ClipTrack("Membrane", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0f, 0.3f, 0.22f))),
        new AnimationClip("idle", 2.4f,
            new ClipTrack("", ClipProperty.ScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.035f), new Keyframe(1.2f, 1f), new Keyframe(1.8f, 0.975f), new Keyframe(2.4f, 1f))),
            new ClipTrack("", ClipProperty.ScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.97f), new Keyframe(1.2f, 1f), new Keyframe(1.8f, 1.03f), new Keyframe(2.4f, 1f))),
            new ClipTrack("IdleHolder", ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 5f), new Keyframe(1.8f, -5f), new Keyframe(2.4f, 0f))),
            new ClipTrack("IdleHolder", ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1.2f, 6f), new Keyframe(2.4f, 0f)))),
        new AnimationClip("burst", 0.25f,
            new ClipTrack("", ClipProperty.Scale, AnimationCurve.Linear(0f, 1f, 0.25f, 1.3f)),
            new ClipTrack("Membrane", ClipProperty.Alpha, AnimationCurve.Linear(0f, 0.22f, 0.25f, 0f))),
    ];

    private static GameObject Child(GameObject parent, string name) => BombContent.Child(parent, name);

    private static void Sprite(GameObject go, string shape, Color color, float size, int order)
        => BombContent.AddSprite(go, ProceduralArt.Get(shape), color, size, size, order);
}
