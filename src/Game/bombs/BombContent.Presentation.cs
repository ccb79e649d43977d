/*
 * Maps each bomb type to its effect names, camera shake and catapult animation, and turns that
 * data into parts of the bomb's template. AddPresentation looks up the row's entry through
 * PresentationOf, makes the nodes the effects hang on, and puts a component into the caller's list
 * for the names that are filled in. It finishes with CatapultAnimation, which may use Parts to add
 * moving pieces to the picture. CameraShakes reads the same entries, so a type's shake and effects
 * are edited in one place. RegisterTrail stands apart and gives the registry the builder of the
 * trail object.
 */
using System.Numerics;

namespace Prismfall.Bombs;

// What each bomb type shows, sounds and shakes beyond its behaviour: one entry a type, added to the templates the rows
// build. A type without an entry shows nothing more and does not shake.
public static partial class BombContent
{
    /// <summary>The trail object every trailing bomb takes from the content registry's trail entry.</summary>
    public const string TrailPath = PathPrefix + "BombTrail";

    // Seconds of delay per unit/s of launch speed before a trail starts: about 0.05 s at an average shot, so the trail
    // begins clear of the catapult.
    public const float TrailDelayPerSpeed = 0.00003f;
    /// <summary>
    /// Goes to BombMeshTrailComponent only; the flight trail shares the start delay per speed but
    /// is given no destroy delay here.
    /// </summary>
    public const float TrailDestroyDelay = 0.6f;
    public const float LoopFadeOut = 0.25f;

    /// <summary>
    /// The values go by position: duration, strength, then delay between shakes, as CameraShakes
    /// reads them. Several small bombs share this one, so a change here alters all of them.
    /// </summary>
    private static readonly (float, float, float) SmallShake = (0.16f, 3f, 0.1f);

    /// <summary>
    /// AddPresentation tests the names by their length, so a name must never be null; an empty one
    /// means no component for that effect. StaticSmallGreen, for example, names no trail or wall
    /// hit and gets neither component.
    /// </summary>
    public static readonly IReadOnlyDictionary<BombType, BombFx> Presentations = new Dictionary<BombType, BombFx>
    {
        [BombType.Red] = new()
        {
            Explosion = "FxBombStandartExplosion", WallHit = "FxCollisionWall", Trail = "FxTrailStandartBomb",
            Wick = "FxBombBurningWick", BiteGlow = "FxBombBiteGlow", EntryBurst = "FxBigBombInjection",
            ChainGlow = "FxJointRunningFire", Shake = (0.26f, 7f, 0.12f), Animation = BombCatapultAnimationKind.Tremble,
        },
        [BombType.Green] = new()
        {
            Explosion = "FxBombGreenExplosion", WallHit = "FxCollisionWallGreenBomb", Trail = "FxTrailTrioBomb",
            BiteGlow = "FxSmallGreenBombInside", EntryBurst = "FxSmallGreenBombInjection", AbilityGlow = "FxSmallGreenBombInside",
            Shake = (0.22f, 6f, 0.12f), Animation = BombCatapultAnimationKind.Gather,
        },
        [BombType.SmallGreen] = new()
        {
            Explosion = "FxBombGreenSmallExplosion", WallHit = "FxCollisionWallGreenBomb", Trail = "FxTrailTrioBombPart",
            EntryBurst = "FxSmallGreenBombInjection", ChainGlow = "FxJointRunningFire", Shake = SmallShake,
            Animation = BombCatapultAnimationKind.Tremble,
        },
        [BombType.Violet] = new()
        {
            Explosion = "FxBombVioletExplosion", WallHit = "FxCollisionWallVioletBomb", Trail = "FxTrailVioletBomb",
            FlightTrail = "FxTrailVioletBombAir", MeshBurst = "FxCollisionWallVioletBomb", Shake = (0.3f, 6f, 0.15f),
            Animation = BombCatapultAnimationKind.Flick,
        },
        [BombType.SmallViolet] = new()
        {
            Explosion = "FxBombVioletExplosion", WallHit = "FxCollisionWallVioletBomb", Trail = "FxTrailVioletBombAir",
            ChainGlow = "FxJointRunningFire", Shake = SmallShake, Animation = BombCatapultAnimationKind.Tremble,
        },
        [BombType.Blue] = new()
        {
            Explosion = "FxBlueBombExplosion", WallHit = "FxCollisionWallBlueBomb", Trail = "FxTrailBlueBomb",
            Idle = "FxBlueBombIdle", BiteGlow = "FxBlueBombIdleBubble", ChainGlow = "FxJointRunningFire",
            MeshBurst = "FxCollisionWallBlueBomb", Shake = (0.28f, 8f, 0.12f), Animation = BombCatapultAnimationKind.Tremble,
        },
        [BombType.Premium] = new()
        {
            Explosion = "FxBombPremiumExplosion", WallHit = "FxCollisionWall", Trail = "FxTrailPremiumBomb",
            Wick = "FxBombBurningWick", BiteGlow = "FxBombBiteGlow", EntryBurst = "FxBigBombInjection",
            ChainGlow = "FxJointRunningFire", Shake = (0.4f, 10f, 0.2f), Animation = BombCatapultAnimationKind.Tremble,
        },
        [BombType.StaticSmallGreen] = new()
        {
            Explosion = "FxBombGreenSmallExplosion", Idle = "FxSmallGreenBombInside", ChainGlow = "FxJointRunningFire",
            Shake = SmallShake,
        },
        [BombType.PremiumSmallBomb] = new()
        {
            Explosion = "FxBombPremiumExplosion", WallHit = "FxCollisionWall", Trail = "FxTrailPremiumBomb",
            EntryBurst = "FxBigBombInjection", ChainGlow = "FxJointRunningFire", Shake = (0.2f, 5f, 0.1f),
            Animation = BombCatapultAnimationKind.Tremble,
        },
    };

    /// <summary>
    /// Falls back to BombFx.None, so callers can read the result without a null check even for a
    /// type that has no entry.
    /// </summary>
    public static BombFx PresentationOf(BombType type) => Presentations.TryGetValue(type, out var fx) ? fx : BombFx.None;

    /// <summary>The camera rig's shake entries: one per type whose explosion shakes.</summary>
    public static List<ShakeByBombTypeController.Settings> CameraShakes()
    {
        var list = new List<ShakeByBombTypeController.Settings>();
        foreach (var row in Rows)
        {
            // The pattern both skips a type without a shake and unwraps the nullable value for the
            // lines below.
            if (PresentationOf(row.Type).Shake is not { } shake) continue;
            // Only duration, strength and delay differ by type; vibrato, randomness and fade-out
            // are the same for all. Red gives duration 0.26, strength 7 and delay 0.12. One item
            // is added per row, so two rows of the same type would give two items.
            list.Add(new ShakeByBombTypeController.Settings
            {
                bombType = row.Type, duration = shake.Duration, strength = shake.Strength, vibrato = 40, randomness = 90f,
                isFadeOut = true, delayBetweenShakes = shake.DelayBetween,
            });
        }
        return list;
    }

    /// <summary>
    /// Passes the method itself rather than a finished object, so nothing is built by this line's
    /// own code.
    /// </summary>
    private static void RegisterTrail() => TemplateRegistry.Register(TrailPath, BuildTrail);

    private static GameObject BuildTrail()
    {
        var root = GameObject.CreateTemplate("BombTrail");
        root.AddComponent<BombTrail>();
        return root;
    }

    // Parts the catapult animations move, a node the effects ride on, the bombs' own sorting layer, and the components.
    private static void AddPresentation(BombRow row, GameObject root, GameObject graphics, GameObject picture, List<LogicBombComponent> list)
    {
        var fx = PresentationOf(row.Type);
        // Reaches only the sprites that exist at this moment. Parts made later by
        // CatapultAnimation miss this loop, which is why Parts sets the layer itself.
        foreach (var sprite in root.GetComponentsInChildren<SpriteRenderer>(true)) sprite.SortingLayerName = SortingLayerKeys.Bomb;
        // Hangs on the root, not on the graphics object that the tremble animation is given to
        // move.
        var fxNode = Child(root, "Fx").Transform;
        var wick = Child(graphics, "Wick");
        // Places the wick up and to the right, just inside the body's edge: a radius of 10 gives
        // (5, 7.8), about 9.3 from the centre. As a child of graphics it follows that object when
        // it is animated.
        wick.Transform.LocalPosition = new Vector3(row.BodyRadius * 0.5f, row.BodyRadius * 0.78f, 0f);

        if (fx.Idle.Length > 0) list.Add(new BombIdleEffectComponent { idleEffectName = fx.Idle, effectParentTransform = fxNode });
        if (fx.Wick.Length > 0) list.Add(new BombWickEffectComponent { wickEffectName = fx.Wick, wickEffectParentTransform = wick.Transform });
        if (fx.FlightTrail.Length > 0)
            list.Add(new BombEffectRotateByFlyDirection { trailName = fx.FlightTrail, effectParentTransform = fxNode, velocityMultiplyerForTrailDelay = TrailDelayPerSpeed });
        // Needs a launched row as well as a name, unlike the flight trail above, which needs only
        // its name.
        if (fx.Trail.Length > 0 && row.IsLaunched)
            list.Add(new BombMeshTrailComponent { trailName = fx.Trail, baseAnchor = fxNode, destroyDelay = TrailDestroyDelay, velocityMultiplyerForTrailDelay = TrailDelayPerSpeed });
        if (fx.BiteGlow.Length > 0) list.Add(new BombIdleEffectAfterCollisionComponent { collisionIdleEffectName = fx.BiteGlow, collisionIdleEffectParent = fxNode });
        if (fx.ChainGlow.Length > 0) list.Add(new PlayEffectOnChainComponent { collisionIdleEffectName = fx.ChainGlow, collisionIdleEffectParent = fxNode });
        // First in the list: it must hear the first entry before a sticking bomb switches its collider off.
        if (fx.MeshBurst.Length > 0) list.Insert(0, new BombMeshCollisionEffectComponent { collisionEffectName = fx.MeshBurst });
        if (fx.EntryBurst.Length > 0) list.Add(new EffectOnPolygonOnEnter { polygonCollisionEffectName = fx.EntryBurst, polygonCollisionEffectParent = fxNode });
        if (fx.WallHit.Length > 0) list.Add(new BombPlayEffectAfterWallCollision { collisionEffectName = fx.WallHit });
        if (fx.Explosion.Length > 0) list.Add(new BombPlayExplosionEffect { explosionEffectName = fx.Explosion });
        if (fx.AbilityGlow.Length > 0) list.Add(new ParticleOnAbilityBombComponent { effectName = fx.AbilityGlow, effectParentTransform = fxNode });
        if (row.IsLaunched) list.Add(new BombWithFlyingSoundComponent { fadeOutDuration = LoopFadeOut });
        list.Add(new BombWithIdleSoundComponent { fadeOutDuration = LoopFadeOut });
        // The launch test comes first so that CatapultAnimation is not called for other rows; the
        // call can add child objects to the picture, not just return a component.
        if (row.IsLaunched && CatapultAnimation(fx.Animation, row, graphics, picture) is { } animation) list.Add(animation);
    }

    /// <summary>
    /// Call it once per template: the gather and flick cases create new children under the picture
    /// on every call. Sizes scale with the body radius, so bombs of different sizes keep the same
    /// proportions.
    /// </summary>
    private static BombCatapultAnimating? CatapultAnimation(BombCatapultAnimationKind kind, BombRow row, GameObject graphics, GameObject picture)
    {
        float r = row.BodyRadius;
        switch (kind)
        {
            case BombCatapultAnimationKind.Tremble:
                // Shakes the whole graphics object, so no extra parts are needed. A radius of 10
                // gives a magnitude of 0.8.
                return new RedBombCatapultAnimating { animateTransform = graphics.Transform, shakeMagnitude = r * 0.08f, shakeSpeed = 7f };
            case BombCatapultAnimationKind.Gather:
                // Three seeds in a triangle inside the body: the trio the green bomb is.
                return new GreenBombCatapultAnimating
                {
                    transforms = Parts(row, picture, "Part", "Circle", 90f, r * 0.4f, r * 0.5f, r * 0.5f, false),
                    forwardDuration = 0.35f, backwardDuration = 0.35f, delayInCenterState = 0.25f, delayBetweenAnimation = 0.3f,
                    magnitude = r * 0.12f,
                };
            case BombCatapultAnimationKind.Flick:
                // Blades sit at 30, 150 and 270 degrees, turned to point outwards. With a radius
                // of 10 each is 5 long, 1.8 thick and centred 4.5 from the middle. The curve
                // climbs from 0 to 1 at half time and returns to 0, with flat tangents at its
                // keys, so it ends at the value it began with.
                return new VioletBombCatapultAnimating
                {
                    transforms = Parts(row, picture, "Blade", "RoundedRect", 30f, r * 0.45f, r * 0.5f, r * 0.18f, true),
                    duration = 0.14f, delay = 0.07f, magnitude = r * 0.14f, cycleDelay = 0.45f,
                    movingCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f)),
                };
            // Any other kind yields null, which the caller's pattern rejects, so no animation
            // component is added.
            default:
                return null;
        }
    }

    // Three lighter parts around the centre of the picture, 120 degrees apart, on the bombs' layer.
    private static Transform[] Parts(BombRow row, GameObject picture, string name, string shape, float firstAngle, float distance, float width, float height, bool turned)
    {
        var parts = new Transform[3];
        // Brightens the row's colour by a quarter, so a channel of 0.6 becomes 0.75. Alpha is set
        // afterwards, which makes the parts opaque whatever alpha the row's colour has.
        var light = (row.Look.Color * 1.25f).WithAlpha(1f);
        for (int i = 0; i < 3; i++)
        {
            // Converts to radians for MathF. A first angle of 90 gives 90, 210 and 330 degrees:
            // one part on top and two below.
            float a = (firstAngle + 120f * i) * MathF.PI / 180f;
            var part = Child(picture, name + i);
            AddSprite(part, ProceduralArt.Get(shape), light, width, height, BombWorldScale.BombSortingOrder + 2);
            // The layer loop in AddPresentation has already run, so the new sprite must be put on
            // the bombs' layer here. The null-forgiving mark relies on AddSprite having left a
            // renderer on the part.
            part.GetComponent<SpriteRenderer>()!.SortingLayerName = SortingLayerKeys.Bomb;
            // With a distance of 4, the part at 90 degrees lands at (0, 4) and the one at 210
            // degrees at about (-3.46, -2).
            part.Transform.LocalPosition = new Vector3(MathF.Cos(a) * distance, MathF.Sin(a) * distance, -0.05f);
            // Uses the same angle as the position, so the part's width runs along the line from
            // the centre. Unturned parts stay upright, which suits the round ones.
            if (turned) part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            parts[i] = part.Transform;
        }
        return parts;
    }
}
