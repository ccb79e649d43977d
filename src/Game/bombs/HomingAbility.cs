namespace Prismfall.Bombs;

/// <summary>
/// A moment after its launch, steers at a free aim zone of the picture and rests when within
/// <paramref name="Arrive"/> of it.
/// </summary>
/// <param name="TurnSpeed">Degrees a second at the start of the turn, falling to half by its end.</param>
public sealed record HomingAbility(float Arrive, float TargetDelay, float TurnTime, float TurnSpeed, float AfterPictureGone) : BombAbility
{
    internal override void AddComponents(List<LogicBombComponent> list) => list.Add(new PremiumSmallBombComponent
    {
        distanceToExplode = Arrive,
        setTargetDelay = TargetDelay,
        changeRadiusDuration = TurnTime,
        changeRatotationVelocityCurve = AnimationCurve.Linear(0f, TurnSpeed, 1f, TurnSpeed * 0.5f),
        destroyDelayAFterMeshBroke = AfterPictureGone,
    });
}
