namespace Prismfall.Bombs;

/// <summary>
/// The sizes and speeds of bombs in game units (the field is 1080 wide, 1920 high, camera centred on the origin;
/// physics runs at 100 units a metre). Templates, level pools and tests read them from here.
/// </summary>
public static class BombWorldScale
{
    public const float FieldWidth = 1080f;
    public const float FieldHeight = 1920f;
    /// <summary>Pictures are up to this wide and high, centred at (0.5, 0.64) of the level's field.</summary>
    public const float PictureMaxSize = 800f;

    /// <summary>Physics layer of the bombs themselves: the default one.</summary>
    public const int BombLayer = GameLayers.Default;
    /// <summary>Drawn above the picture's triangles.</summary>
    public const int BombSortingOrder = 50;

    // Body (collider) radii.
    public const float BombRadius = 30f;
    public const float PremiumRadius = 34f;
    public const float VioletRadius = 28f;
    public const float SmallBombRadius = 18f;
    public const float PremiumSmallRadius = 16f;

    // Blast radii (reach of the explosion, of the near test and of the chains). The level pools assume the red one.
    public const float RedBlastRadius = 120f;
    public const float GreenBlastRadius = 105f;
    public const float BlueBlastRadius = 95f;
    public const float VioletReach = 80f;
    public const float PremiumBlastRadius = 140f;
    public const float SmallBlastRadius = 70f;
    public const float PremiumSmallBlastRadius = 75f;

    // Launch speeds: the catapult's shots lie between these; the constant-speed bombs fly at their own.
    public const float ShotSpeedMin = 900f;
    public const float ShotSpeedMax = 2600f;
    public const float VioletShotSpeed = 2200f;
    public const float PremiumSmallShotSpeed = 1500f;

    // How bombs come to rest in the picture.
    public const float RedStoppingTime = 0.12f;
    public const float BlueStoppingTime = 0.15f;
    public const float GreenBrakeDistance = 240f;
    public const float GreenPoweredBrakeDistance = 420f;
    public const float VioletBrakeDistance = 650f;
    /// <summary>A flying bomb slower than this (units/s) for <see cref="RestTime"/> seconds counts as resting.</summary>
    public const float RestSpeed = 20f;
    /// <summary>Longer than any bomb's own way to rest (the sticky wall's report comes after 1 s).</summary>
    public const float RestTime = 2f;
    /// <summary>
    /// A flying bomb whose way over the last <see cref="ConfinedRestTime"/> seconds fits in a square this many units
    /// across counts as resting too, however fast it goes: creeping along a wall (100 units/s or less), rattling in a
    /// corner or bouncing in a small empty pocket, it will change nothing more and would only keep the player waiting.
    /// </summary>
    public const float ConfinedRestSize = 300f;
    public const float ConfinedRestTime = 3f;

    /// <summary>
    /// A flying bomb whose speed, averaged over about a second, has stayed under this (units/s, a third of the weakest
    /// shot) for <see cref="WanderRestTime"/> counts as resting: it has lost its shot against the walls and only wanders
    /// on, bouncing through empty parts of the field.
    /// </summary>
    public const float WanderSpeed = 300f;
    public const float WanderRestTime = 3f;
    /// <summary>Seconds over which the wandering speed is averaged.</summary>
    public const float WanderAveraging = 1f;
    /// <summary>
    /// Seconds of flight after which any bomb counts as resting: a shot crosses the field in about one, and a bomb
    /// still bouncing round the walls this long after has missed everything it could reach.
    /// </summary>
    public const float LongestFlight = 6f;

    // The violet cutter: each triangle it enters is cut out this far around it; an ability area widens its body; it
    // drops a small violet bomb every so many units inside the picture (less than its reach, see the bomb table).
    public const float VioletCutRadius = 40f;
    public const float VioletPoweredBodyRadius = 40f;
    public const float VioletDropDistance = 75f;

    // The explosion queue's timing.
    public const float ExplosionDelay = 0.2f;
    public const float WaveDelay = 0.12f;
    public const float CheckAfterStopDelay = 0.3f;
}
