namespace Prismfall.Controls;

/// <summary>What ends a directed-hit tutorial.</summary>
public enum EndTutorialActionType
{
    None = 0,
    ByBombExplosion = 1,
    ByBombDeinitialization = 2,
    ByAttachNextBombInCatapult = 3,
}
