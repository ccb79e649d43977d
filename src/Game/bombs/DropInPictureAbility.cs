namespace Prismfall.Bombs;

/// <summary>Once in the picture, drops a bomb at once and then one every <paramref name="Distance"/> units it flies.</summary>
public sealed record DropInPictureAbility(BombType Drops, float Distance) : BombAbility
{
    internal override void AddComponents(List<LogicBombComponent> list)
        => list.Add(new SpawnBombsOnEnterTrianglesComponent { spawnBombType = Drops, distanceBetweenBombs = Distance });
}
