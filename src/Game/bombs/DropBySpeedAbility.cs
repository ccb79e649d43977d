namespace Prismfall.Bombs;

/// <summary>Drops a bomb each time its speed falls through one of the shares of its launch speed.</summary>
public sealed record DropBySpeedAbility(BombType Drops, float[] SpeedFactors, float VelocityMultiplier = 1f) : BombAbility
{
    internal override void AddComponents(List<LogicBombComponent> list)
    {
        var drop = new SpawnBombBySpeedComponent { spawnBombType = Drops, initialVelocityMultiplier = VelocityMultiplier };
        foreach (var f in SpeedFactors) drop.spawnBombsInfo.Add(new SpawnBombBySpeedComponent.SpawnBombInfo(f));
        list.Add(drop);
    }
}
