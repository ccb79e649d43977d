namespace Prismfall.Bombs;

/// <summary>Splits into a fan of bombs when it goes off (a wider fan after an ability area).</summary>
/// <param name="Angles">Degrees from the direction the bomb flew when it stuck, one bomb each.</param>
/// <param name="PoweredAngles">The fan after an ability area.</param>
public sealed record SplitAbility(BombType Into, float Speed, float Delay, float[] Angles, float[] PoweredAngles) : BombAbility
{
    internal override void AddComponents(List<LogicBombComponent> list)
    {
        var split = new BombMultiplyAfterExplodeComponent { multiplyDelay = Delay };
        foreach (var a in Angles) split.bombsInfo.Add(new BombMultiplyAfterExplodeComponent.BombInfo(a, Speed, Into));
        foreach (var a in PoweredAngles) split.abilityBombsInfo.Add(new BombMultiplyAfterExplodeComponent.BombInfo(a, Speed, Into));
        list.Add(split);
    }
}
