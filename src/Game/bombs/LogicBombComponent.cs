namespace Prismfall.Bombs;

/// <summary>The element type of a bomb's behaviour list.</summary>
[Serializable]
public abstract class LogicBombComponent : BombComponent;
