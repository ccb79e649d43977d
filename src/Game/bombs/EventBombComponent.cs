namespace Prismfall.Bombs;

/// <summary>The type of a bomb's single event slot.</summary>
[Serializable]
public abstract class EventBombComponent : BombComponent;
