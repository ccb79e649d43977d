using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>
/// The code-built bomb templates, one per bomb type, under "Prefabs/Bombs/". Each is a body, a circle collider, the
/// bomb with its authored components, and a clean round sprite in the bomb's colour.
/// </summary>
public static class BombContent
{
    public const string PathPrefix = "Prefabs/Bombs/";

    public static readonly (BombType Type, string Name)[] Templates =
    [
        (BombType.Red, "RedBomb"),
        (BombType.Green, "GreenBomb"),
        (BombType.SmallGreen, "SmallGreenBomb"),
        (BombType.Violet, "VioletBomb"),
        (BombType.SmallViolet, "SmallVioletBomb"),
        (BombType.Blue, "BlueBomb"),
        (BombType.Premium, "PremiumBomb"),
        (BombType.StaticSmallGreen, "StaticSmallGreenBomb"),
        (BombType.PremiumSmallBomb, "PremiumSmallBomb"),
    ];

    private static bool registered;

    public static string PathOf(BombType type)
    {
        foreach (var (t, name) in Templates) if (t == type) return PathPrefix + name;
        return string.Empty;
    }

    /// <summary>Registers the builders once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        foreach (var (type, name) in Templates)
        {
            var bombType = type;
            TemplateRegistry.Register(PathPrefix + name, () => Build(bombType, name));
        }
    }

    private static readonly PhysicsMaterial2D BombMaterial = new(0f, 0.55f) { Name = "Bomb" };

    // Braking eased out: most of the speed goes at once, the bomb settles softly.
    private static AnimationCurve BrakeCurve() => new(new Keyframe(0f, 0f, 2.6f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));

    private static AnimationCurve WiggleCurve() => new(
        new Keyframe(0f, 0f, 6.28f, 6.28f), new Keyframe(0.25f, 1f, 0f, 0f), new Keyframe(0.75f, -1f, 0f, 0f), new Keyframe(1f, 0f, 6.28f, 6.28f));

    private static GameObject Build(BombType type, string name)
    {
        var look = LookOf(type);
        var root = GameObject.CreateTemplate(name);
        root.Layer = BombWorldScale.BombLayer;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.IsBullet = true;
        body.Interpolation = RigidbodyInterpolation2D.Interpolate;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = look.BodyRadius;
        collider.SharedMaterial = BombMaterial;
        var bomb = root.AddComponent<SimpleBomb>();
        bomb.bombType = type;
        bomb.mainRigidbody2D = body;
        bomb.mainCollider = collider;
        bomb.canTeleport = type != BombType.StaticSmallGreen;
        bomb.canExplodedByOtherBombs = true;
        bomb.radiusComponent = new BombRadiusComponent { affectedRadius = look.BlastRadius };
        bomb.eventsComponent = new EnterTriggerBombComponent
        {
            shouldSendEnterAreaEvents = true,
            shouldSendEnterTriggerObstacleEvents = true,
            shouldSendEnterTriangleEvents = true,
            shouldSendEnterBoosterEvents = true,
        };

        // Graphics wiggles, Picture spins; the highlight stays put so the light keeps coming from the top left.
        var graphics = Child(root, "Graphics");
        var picture = Child(graphics, "Picture");
        float d = look.BodyRadius * 2f;
        AddSprite(Child(picture, "Body"), "Circle", look.Color, d, d, 0);
        AddSprite(Child(picture, "Rim"), "Ring", (look.Color * 0.6f).WithAlpha(1f), d, d, 1);
        AddSprite(Child(picture, "Band"), "RoundedRect", (look.Color * 0.75f).WithAlpha(1f), d * 0.86f, d * 0.2f, 1);
        var shine = Child(graphics, "Shine");
        AddSprite(shine, "Glow", new Color(1f, 1f, 1f, 0.7f), d * 0.45f, d * 0.45f, 2);
        shine.Transform.LocalPosition = new Vector3(-look.BodyRadius * 0.32f, look.BodyRadius * 0.34f, -0.1f);

        bomb.logicBombComponents = Components(type, graphics.Transform, picture.Transform);
        return root;
    }

    private static List<LogicBombComponent> Components(BombType type, Transform graphics, Transform picture)
    {
        var list = new List<LogicBombComponent>();
        bool launched = type is not BombType.StaticSmallGreen;
        if (launched)
        {
            list.Add(new ShotableFromCatapultComponent());
            if (type is BombType.Violet) list.Add(new BombShotConstComponent { constVelocity = BombWorldScale.VioletShotSpeed });
            else if (type is BombType.PremiumSmallBomb) list.Add(new BombShotConstComponent { constVelocity = BombWorldScale.PremiumSmallShotSpeed });
            else list.Add(new BombShotCommonComponent { velocityMultiplier = 1f });
            list.Add(new BombAttachToCatapultComponent
            {
                scaleInDuration = 0.2f,
                scaleInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                firstScaleInDuration = 0.35f,
                firstScaleInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                firstScaleInDelay = 0.1f,
            });
            list.Add(new RotateBombInCatapultByDrag());
            list.Add(new BombRotateComponent { rotatedObject = picture, rotateSpeedCoefficient = type is BombType.Violet ? 0.9f : 0.3f });
            list.Add(new ChangeDirectionAfterWallCollision
            {
                minAngleForChangeDirection = 80f, maxAnglesForChangeDirection = 100f, angleToChange = 135f, collisionForChangeDirection = 3,
            });
        }

        switch (type)
        {
            case BombType.Red:
            case BombType.Premium:
            case BombType.SmallGreen:
            case BombType.SmallViolet:
            case BombType.PremiumSmallBomb:
                list.Add(new BombStickinessComponent { stoppingTime = BombWorldScale.RedStoppingTime, stoppingCurve = BrakeCurve() });
                break;
            case BombType.Blue:
                list.Add(new BombStickinessComponent { stoppingTime = BombWorldScale.BlueStoppingTime, stoppingCurve = BrakeCurve() });
                break;
            case BombType.Green:
                list.Add(new SlowdownBombOnEnterTrianglePowerableComponent
                {
                    flyDistance = BombWorldScale.GreenBrakeDistance, powerableFlyDistance = BombWorldScale.GreenPoweredBrakeDistance,
                });
                list.Add(new BombFlyWiggleComponent
                {
                    bombGraphicsTransform = graphics,
                    wiggleCurve = WiggleCurve(),
                    positionAmplitudeRange = new(4f, 7f),
                    angleAmplitudeRange = new(6f, 10f),
                    periodRange = new(0.25f, 0.35f),
                });
                break;
            case BombType.Violet:
                list.Add(new BombVioletSurikenComponent());
                list.Add(new SlowdownBombOnEnterTriangleComponent { flyDistance = BombWorldScale.VioletBrakeDistance });
                break;
            case BombType.StaticSmallGreen:
                list.Add(new BombStopAfterAppearComponent());
                list.Add(new CheckTriangleUnderStaticBombComponent { radiusForCheck = BombWorldScale.SmallBombRadius });
                break;
        }

        bool small = type is BombType.SmallGreen or BombType.SmallViolet or BombType.PremiumSmallBomb;
        // Small bombs shrink away on a sticky wall; the others halt on it, then go off.
        if (small) list.Add(new ScaleOutOnEnterStickyObstacleComponent { delay = 0.05f, duration = 0.3f, scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f) });
        if (launched)
        {
            if (!small) list.Add(new StopBombOnEnterStickyObstacleComponent { delay = 1f, shouldExplodeAfterStop = type is not BombType.Violet, shouldIgnoreAfterPowerArea = false });
            list.Add(new BombStickObjectBounce());
            list.Add(new CheckTriangleUnderBombComponent
            {
                delayAfterStop = BombWorldScale.CheckAfterStopDelay, radiusForCheck = BombRadiusOf(type), isCheckNearestBombsExplosions = true,
            });
        }
        return list;
    }

    private static float BombRadiusOf(BombType type) => LookOf(type).BodyRadius;

    private readonly record struct Look(Color Color, float BodyRadius, float BlastRadius);

    private static Look LookOf(BombType type) => type switch
    {
        BombType.Red => new(new Color(0.94f, 0.25f, 0.28f), BombWorldScale.BombRadius, BombWorldScale.RedBlastRadius),
        BombType.Green => new(new Color(0.32f, 0.86f, 0.42f), BombWorldScale.BombRadius, BombWorldScale.GreenBlastRadius),
        BombType.SmallGreen => new(new Color(0.5f, 0.93f, 0.56f), BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        BombType.StaticSmallGreen => new(new Color(0.42f, 0.9f, 0.5f), BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        BombType.Violet => new(new Color(0.64f, 0.36f, 0.96f), BombWorldScale.VioletRadius, BombWorldScale.VioletReach),
        BombType.SmallViolet => new(new Color(0.76f, 0.55f, 1f), BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        BombType.Blue => new(new Color(0.26f, 0.56f, 1f), BombWorldScale.BombRadius, BombWorldScale.BlueBlastRadius),
        BombType.Premium => new(new Color(1f, 0.8f, 0.26f), BombWorldScale.PremiumRadius, BombWorldScale.PremiumBlastRadius),
        BombType.PremiumSmallBomb => new(new Color(1f, 0.88f, 0.45f), BombWorldScale.PremiumSmallRadius, BombWorldScale.PremiumSmallBlastRadius),
        _ => new(Color.White, BombWorldScale.BombRadius, BombWorldScale.RedBlastRadius),
    };

    private static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static void AddSprite(GameObject go, string shape, Color color, float width, float height, int orderOffset)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        var sprite = ProceduralArt.Get(shape);
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = BombWorldScale.BombSortingOrder + orderOffset;
        var native = sprite?.Size ?? Vector2.One;
        go.Transform.LocalScale = new Vector3(width / MathF.Max(native.X, 0.0001f), height / MathF.Max(native.Y, 0.0001f), 1f);
    }
}
