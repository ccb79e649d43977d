using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// Once launched, fires <paramref name="Magazine"/> bombs of <paramref name="Into"/> one after another in a spray
/// within ±<paramref name="Spray"/> degrees of the aim, then rests.
/// </summary>
/// <param name="Reach">The fired bombs' reach, whatever the premium bomb's origin.</param>
public sealed record VolleyAbility(BombType Into, int Magazine, float Delay, float Spray, float MinDelta, float Reach) : BombAbility
{
    internal override void AddComponents(List<LogicBombComponent> list)
    {
        var radii = new List<AffectedRadiusInfo>();
        // Every origin, None included: a bubble's bombs come with none.
        foreach (var placement in Enum.GetValues<BombComeInPlacement>())
            radii.Add(new AffectedRadiusInfo { comeInPlacement = placement, targetAffectedRadius = Reach });
        list.Add(new PremiumBombComponent
        {
            shotBombType = Into,
            magazineCapacity = Magazine,
            delayBetweenBombs = Delay,
            angleSpray = Spray,
            minAngleDeltas = MinDelta,
            shotBombsSound = AudioKeys.InGame.ELECTRIC_APPEAR,
            shotBombAffectedRadiusInfos = radii.ToArray(),
        });
    }
}
