using Prismfall.UI.Screens;

namespace Prismfall.Controls;

/// <summary>One element a switching step turns on or off.</summary>
public sealed class GameScreenElementInfo
{
    public GameScreenElementsType gameScreenElementsType;
    public bool isNeedDisable = true;
}
