using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>
/// The bomb types, one row each, and their code-built templates under "Prefabs/Bombs/". Each template is a body, a
/// circle collider, the bomb with the components its row asks for, and a clean round sprite in the row's colour.
/// </summary>
public static partial class BombContent
{
    public const string PathPrefix = "Prefabs/Bombs/";

    private static readonly BombLook Spins = new(Color.White, 0.3f, false);

    public static readonly IReadOnlyList<BombRow> Rows =
    [
        new(BombType.Red, "RedBomb", Spins with { Color = new Color(0.94f, 0.25f, 0.28f), Emblem = BombEmblem.Spark }, BombShotKind.Common, 0f,
            BombStopKind.Stick, BombWorldScale.RedStoppingTime, 0f, IsSmall: false, IsLaunched: true,
            BombWorldScale.BombRadius, BombWorldScale.RedBlastRadius),
        // The trio: three small bombs fly out evenly around it when it goes off, five after an ability area.
        new(BombType.Green, "GreenBomb", new BombLook(new Color(0.32f, 0.86f, 0.42f), 0.3f, Wiggles: true, Emblem: BombEmblem.Trio), BombShotKind.Common, 0f,
            BombStopKind.Brake, BombWorldScale.GreenBrakeDistance, BombWorldScale.GreenPoweredBrakeDistance, IsSmall: false, IsLaunched: true,
            BombWorldScale.BombRadius, BombWorldScale.GreenBlastRadius,
            new SplitAbility(BombType.SmallGreen, Speed: 950f, Delay: 0.12f, Angles: [90f, 210f, 330f], PoweredAngles: [90f, 162f, 234f, 306f, 18f])),
        new(BombType.SmallGreen, "SmallGreenBomb", Spins with { Color = new Color(0.5f, 0.93f, 0.56f), Emblem = BombEmblem.Link }, BombShotKind.Common, 0f,
            BombStopKind.Stick, BombWorldScale.RedStoppingTime, 0f, IsSmall: true, IsLaunched: true,
            BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        // The cutter leaves a fuse of small violet bombs behind it through the picture, closer than its reach, so the
        // last one goes off once it rests and the chain runs back along the cut.
        new(BombType.Violet, "VioletBomb", new BombLook(new Color(0.64f, 0.36f, 0.96f), 0.9f, Wiggles: false, BombBody.Shuriken, BombEmblem.Blade), BombShotKind.Constant, BombWorldScale.VioletShotSpeed,
            BombStopKind.Cut, BombWorldScale.VioletBrakeDistance, 0f, IsSmall: false, IsLaunched: true,
            BombWorldScale.VioletRadius, BombWorldScale.VioletReach,
            new DropInPictureAbility(BombType.SmallViolet, BombWorldScale.VioletDropDistance)),
        new(BombType.SmallViolet, "SmallVioletBomb", Spins with { Color = new Color(0.76f, 0.55f, 1f), Emblem = BombEmblem.Link }, BombShotKind.Common, 0f,
            BombStopKind.Stick, BombWorldScale.RedStoppingTime, 0f, IsSmall: true, IsLaunched: true,
            BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        // Drops a small bomb each time its speed falls through 60 % and 30 % of its launch: a bounce, the braking.
        new(BombType.Blue, "BlueBomb", Spins with { Color = new Color(0.26f, 0.56f, 1f), Emblem = BombEmblem.Drops }, BombShotKind.Common, 0f,
            BombStopKind.Stick, BombWorldScale.BlueStoppingTime, 0f, IsSmall: false, IsLaunched: true,
            BombWorldScale.BombRadius, BombWorldScale.BlueBlastRadius,
            new DropBySpeedAbility(BombType.SmallGreen, [0.6f, 0.3f])),
        // The magazine: six homing bombs in a spray around the aim, then it goes off where it is.
        new(BombType.Premium, "PremiumBomb", Spins with { Color = new Color(1f, 0.8f, 0.26f), Emblem = BombEmblem.Spray }, BombShotKind.Common, 0f,
            BombStopKind.ByAbility, 0f, 0f, IsSmall: false, IsLaunched: true,
            BombWorldScale.PremiumRadius, BombWorldScale.PremiumBlastRadius,
            new VolleyAbility(BombType.PremiumSmallBomb, Magazine: 6, Delay: 0.07f, Spray: 30f, MinDelta: 10f, BombWorldScale.PremiumSmallBlastRadius)),
        new(BombType.StaticSmallGreen, "StaticSmallGreenBomb", Spins with { Color = new Color(0.42f, 0.9f, 0.5f), Emblem = BombEmblem.Pin }, BombShotKind.None, 0f,
            BombStopKind.Placed, 0f, 0f, IsSmall: true, IsLaunched: false,
            BombWorldScale.SmallBombRadius, BombWorldScale.SmallBlastRadius),
        new(BombType.PremiumSmallBomb, "PremiumSmallBomb", Spins with { Color = new Color(1f, 0.88f, 0.45f), Emblem = BombEmblem.Spark }, BombShotKind.Constant, BombWorldScale.PremiumSmallShotSpeed,
            BombStopKind.ByAbility, 0f, 0f, IsSmall: true, IsLaunched: true,
            BombWorldScale.PremiumSmallRadius, BombWorldScale.PremiumSmallBlastRadius,
            new HomingAbility(Arrive: 40f, TargetDelay: 0.12f, TurnTime: 0.6f, TurnSpeed: 540f, AfterPictureGone: 0.3f)),
    ];

    private static bool registered;

    /// <summary>The row of a type, or null for a type without one.</summary>
    public static BombRow? RowOf(BombType type)
    {
        foreach (var row in Rows) if (row.Type == type) return row;
        return null;
    }

    public static string PathOf(BombType type) => RowOf(type)?.TemplatePath ?? string.Empty;

    /// <summary>Registers the builders of the rows once per process.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Register(Rows);
        RegisterTrail();
    }

    /// <summary>Registers a builder for each row's template (a later row of the same path replaces the earlier).</summary>
    public static void Register(IEnumerable<BombRow> rows)
    {
        foreach (var row in rows)
        {
            var r = row;
            TemplateRegistry.Register(r.TemplatePath, () => Build(r));
        }
    }

    private static readonly PhysicsMaterial2D BombMaterial = new(0f, 0.55f) { Name = "Bomb" };

    // Braking eased out: most of the speed goes at once, the bomb settles softly.
    private static AnimationCurve BrakeCurve() => new(new Keyframe(0f, 0f, 2.6f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));

    private static AnimationCurve WiggleCurve() => new(
        new Keyframe(0f, 0f, 6.28f, 6.28f), new Keyframe(0.25f, 1f, 0f, 0f), new Keyframe(0.75f, -1f, 0f, 0f), new Keyframe(1f, 0f, 6.28f, 6.28f));

    private static GameObject Build(BombRow row)
    {
        var look = row.Look;
        var root = GameObject.CreateTemplate(row.TemplateName);
        root.Layer = BombWorldScale.BombLayer;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        body.IsBullet = true;
        body.Interpolation = RigidbodyInterpolation2D.Interpolate;
        var collider = root.AddComponent<CircleCollider2D>();
        collider.Radius = row.BodyRadius;
        collider.SharedMaterial = BombMaterial;
        var bomb = root.AddComponent<SimpleBomb>();
        bomb.bombType = row.Type;
        bomb.mainRigidbody2D = body;
        bomb.mainCollider = collider;
        bomb.canTeleport = row.IsLaunched;
        bomb.canExplodedByOtherBombs = true;
        bomb.radiusComponent = new BombRadiusComponent { affectedRadius = row.BlastRadius };
        bomb.eventsComponent = new EnterTriggerBombComponent
        {
            shouldSendEnterAreaEvents = true,
            shouldSendEnterTriggerObstacleEvents = true,
            shouldSendEnterTriangleEvents = true,
            shouldSendEnterBoosterEvents = true,
        };
        // Portals find bombs by this tag on the bomb's collider.
        var tag = root.AddComponent<Prismfall.Field.CollidableObject>();
        tag.type = Prismfall.Field.CollidableObjectType.Bomb;
        tag.collidableObject = bomb;

        // Graphics wiggles, Picture spins; the emblem and the highlight stay put, upright and lit from the top left.
        var graphics = Child(root, "Graphics");
        var picture = AddPicture(graphics, look, row.BodyRadius * 2f, BombWorldScale.BombSortingOrder);

        bomb.logicBombComponents = Components(row, graphics.Transform, picture);
        AddPresentation(row, root, graphics, picture.GameObject, bomb.logicBombComponents);
        RaiseEmblem(graphics);
        return root;
    }

    // The list runs in this order: the shot, the catapult's hold, the flight's look, the rest rule, the sticky walls,
    // the check for the picture under a resting bomb.
    private static List<LogicBombComponent> Components(BombRow row, Transform graphics, Transform picture)
    {
        var list = new List<LogicBombComponent>();
        if (row.IsLaunched)
        {
            list.Add(new ShotableFromCatapultComponent());
            if (row.Shot is BombShotKind.Constant) list.Add(new BombShotConstComponent { constVelocity = row.ShotSpeed });
            else if (row.Shot is BombShotKind.Common) list.Add(new BombShotCommonComponent { velocityMultiplier = 1f });
            list.Add(new BombAttachToCatapultComponent
            {
                scaleInDuration = 0.2f,
                scaleInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                firstScaleInDuration = 0.35f,
                firstScaleInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
                firstScaleInDelay = 0.1f,
            });
            list.Add(new RotateBombInCatapultByDrag());
            list.Add(new BombRotateComponent { rotatedObject = picture, rotateSpeedCoefficient = row.Look.SpinSpeed });
            list.Add(new ChangeDirectionAfterWallCollision
            {
                minAngleForChangeDirection = 80f, maxAnglesForChangeDirection = 100f, angleToChange = 135f, collisionForChangeDirection = 3,
            });
        }

        switch (row.Stop)
        {
            case BombStopKind.Stick:
                list.Add(new BombStickinessComponent { stoppingTime = row.StopAmount, stoppingCurve = BrakeCurve() });
                break;
            case BombStopKind.Brake when row.PoweredStopAmount > 0f:
                list.Add(new SlowdownBombOnEnterTrianglePowerableComponent { flyDistance = row.StopAmount, powerableFlyDistance = row.PoweredStopAmount });
                break;
            case BombStopKind.Brake:
                list.Add(new SlowdownBombOnEnterTriangleComponent { flyDistance = row.StopAmount });
                break;
            case BombStopKind.Cut:
                list.Add(new BombVioletSurikenComponent { surikenRadius = BombWorldScale.VioletCutRadius, newColliderRadius = BombWorldScale.VioletPoweredBodyRadius });
                list.Add(new SlowdownBombOnEnterTriangleComponent { flyDistance = row.StopAmount });
                break;
            case BombStopKind.Placed:
                list.Add(new BombStopAfterAppearComponent());
                list.Add(new CheckTriangleUnderStaticBombComponent { radiusForCheck = row.BodyRadius });
                break;
        }
        row.Ability?.AddComponents(list);
        if (row.Look.Wiggles)
        {
            list.Add(new BombFlyWiggleComponent
            {
                bombGraphicsTransform = graphics,
                wiggleCurve = WiggleCurve(),
                positionAmplitudeRange = new(4f, 7f),
                angleAmplitudeRange = new(6f, 10f),
                periodRange = new(0.25f, 0.35f),
            });
        }

        if (!row.IsLaunched) return list;
        // Small bombs shrink away on a sticky wall; the others halt on it, then go off (the cutter only halts).
        if (row.IsSmall) list.Add(new ScaleOutOnEnterStickyObstacleComponent { delay = 0.05f, duration = 0.3f, scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f) });
        else list.Add(new StopBombOnEnterStickyObstacleComponent { delay = 1f, shouldExplodeAfterStop = row.Stop is not BombStopKind.Cut, shouldIgnoreAfterPowerArea = false });
        list.Add(new BombStickObjectBounce());
        list.Add(new CheckTriangleUnderBombComponent
        {
            delayAfterStop = BombWorldScale.CheckAfterStopDelay, radiusForCheck = row.BodyRadius, isCheckNearestBombsExplosions = true,
        });
        return list;
    }

    /// <summary>
    /// A bomb's picture under the parent, <paramref name="diameter"/> across from <paramref name="order"/> up: "Picture"
    /// (the body, its rim and, on a round body, a band; the part that spins), the emblem and the highlight.
    /// </summary>
    internal static Transform AddPicture(GameObject parent, BombLook look, float diameter, int order)
    {
        float d = diameter;
        var picture = Child(parent, "Picture");
        AddSprite(Child(picture, "Body"), BombArt.Body(look.Body), look.Color, d, d, order);
        AddSprite(Child(picture, "Rim"), BombArt.Rim(look.Body), (look.Color * 0.6f).WithAlpha(1f), d, d, order + 1);
        if (look.Body == BombBody.Round)
            AddSprite(Child(picture, "Band"), ProceduralArt.Get("RoundedRect"), (look.Color * 0.75f).WithAlpha(1f), d * 0.86f, d * 0.2f, order + 1);
        if (BombArt.Emblem(look.Emblem) is { } emblem)
        {
            // White over a soft dark copy, so it reads on the body and on a glow alike.
            var shadow = Child(parent, "EmblemShadow");
            AddSprite(shadow, emblem, new Color(0f, 0f, 0.05f, 0.5f), d * 0.56f, d * 0.56f, order + 2);
            shadow.Transform.LocalPosition = new System.Numerics.Vector3(d * 0.02f, -d * 0.03f, -0.04f);
            var sign = Child(parent, "Emblem");
            AddSprite(sign, emblem, new Color(1f, 1f, 1f, 0.95f), d * 0.5f, d * 0.5f, order + 3);
            sign.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -0.05f);
        }
        var shine = Child(parent, "Shine");
        AddSprite(shine, ProceduralArt.Get("Glow"), new Color(1f, 1f, 1f, 0.7f), d * 0.45f, d * 0.45f, order + 4);
        shine.Transform.LocalPosition = new System.Numerics.Vector3(-d * 0.16f, d * 0.17f, -0.1f);
        return picture.Transform;
    }

    // A bomb's idle glow is drawn over the bombs' layer; the emblem goes over it so the ability still reads.
    private static void RaiseEmblem(GameObject graphics)
    {
        int order = 10;
        foreach (var name in new[] { "EmblemShadow", "Emblem" })
            if (graphics.Transform.Find(name)?.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.SortingLayerName = SortingLayerKeys.UpperBomb;
                sprite.SortingOrder = order++;
            }
    }

    internal static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.Layer = parent.Layer;
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    internal static void AddSprite(GameObject go, Sprite? sprite, Color color, float width, float height, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        var native = sprite?.Size ?? Vector2.One;
        go.Transform.LocalScale = new Vector3(width / MathF.Max(native.X, 0.0001f), height / MathF.Max(native.Y, 0.0001f), 1f);
    }
}
