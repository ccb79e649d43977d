namespace Prismfall.Bombs;

/// <summary>
/// One bomb type as the content knows it: the row is all a new type needs besides its enumeration value. The template
/// is built from it under "Prefabs/Bombs/" + <see cref="TemplateName"/>, and the content builder links it for the
/// content registry.
/// </summary>
/// <param name="ShotSpeed">The launch speed of a <see cref="BombShotKind.Constant"/> shot; other kinds ignore it.</param>
/// <param name="StopAmount">Seconds of braking for <see cref="BombStopKind.Stick"/>, units inside the picture for the brakes.</param>
/// <param name="PoweredStopAmount">A <see cref="BombStopKind.Brake"/>'s distance after an ability area; 0: the same as before.</param>
/// <param name="IsSmall">Small bombs shrink away on a plain sticky wall instead of halting on it.</param>
/// <param name="IsLaunched">Shot from the catapult (rather than placed): attaches, turns with the aim, spins, may teleport.</param>
/// <param name="BodyRadius">The collider's radius, also the reach of the check for the picture under a resting bomb.</param>
/// <param name="BlastRadius">The explosion's reach.</param>
/// <param name="Ability">What the type does besides flying, resting and going off; none for a plain bomb.</param>
public sealed record BombRow(
    BombType Type,
    string TemplateName,
    BombLook Look,
    BombShotKind Shot,
    float ShotSpeed,
    BombStopKind Stop,
    float StopAmount,
    float PoweredStopAmount,
    bool IsSmall,
    bool IsLaunched,
    float BodyRadius,
    float BlastRadius,
    BombAbility? Ability = null)
{
    public string TemplatePath => BombContent.PathPrefix + TemplateName;
}
