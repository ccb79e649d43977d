namespace Prismfall.Bombs;

/// <summary>
/// A bomb type's effects, camera shake and catapult animation: the names of the pooled effects its components show
/// (empty: that component is left out), the shake of its explosion (none: no shake) and its catapult animation. Every
/// launched bomb also gets the flying and idle sounds, whose keys the sound settings give per type.
/// </summary>
public sealed record BombFx
{
    public static readonly BombFx None = new();

    /// <summary>The blast where the bomb goes off.</summary>
    public string Explosion { get; init; } = string.Empty;
    /// <summary>Sparks where it hits a wall, an obstacle or another bomb.</summary>
    public string WallHit { get; init; } = string.Empty;
    /// <summary>The trail from a little after the launch until a little after the rest.</summary>
    public string Trail { get; init; } = string.Empty;
    /// <summary>A second trail on the bomb that points along the flight.</summary>
    public string FlightTrail { get; init; } = string.Empty;
    /// <summary>A glow for the bomb's whole life.</summary>
    public string Idle { get; init; } = string.Empty;
    /// <summary>The burning wick.</summary>
    public string Wick { get; init; } = string.Empty;
    /// <summary>The glow once the bomb has bitten into the picture.</summary>
    public string BiteGlow { get; init; } = string.Empty;
    /// <summary>The burst on the bomb as it first enters the picture.</summary>
    public string EntryBurst { get; init; } = string.Empty;
    /// <summary>A burst left in the picture where the bomb first meets it.</summary>
    public string MeshBurst { get; init; } = string.Empty;
    /// <summary>The glow of a resting bomb on a chain.</summary>
    public string ChainGlow { get; init; } = string.Empty;
    /// <summary>The glow after passing an ability area.</summary>
    public string AbilityGlow { get; init; } = string.Empty;

    /// <summary>Camera shake of the explosion: seconds, largest offset in world units, least seconds between two.</summary>
    public (float Duration, float Strength, float DelayBetween)? Shake { get; init; }

    public BombCatapultAnimationKind Animation { get; init; }
}
