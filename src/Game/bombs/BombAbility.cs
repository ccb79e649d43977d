namespace Prismfall.Bombs;

/// <summary>What a bomb type does besides flying, resting and going off: the ability components its template carries.</summary>
public abstract record BombAbility
{
    /// <summary>Appends the ability's components, with their authored values, to a template's list.</summary>
    internal abstract void AddComponents(List<LogicBombComponent> list);
}
